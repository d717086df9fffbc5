/*
 * Checks which input JoystickAxes listens to and how it rounds it. Axes builds a scene with one
 * component and its key bindings; the tests then drive the simulated keys, the gamepad stick and
 * the shared VirtualStick, and read Horizontal and Vertical.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public class JoystickAxesTests : EngineFixture
{
    /// <summary>
    /// The scene callback has to run within StartScene, since joy is used straight after it.
    /// </summary>
    private JoystickAxes Axes()
    {
        JoystickAxes? joy = null;
        StartScene(() => joy = new GameObject("joy").AddComponent<JoystickAxes>());
        joy!.Keys = new StickKeys(forward: [Key.W, Key.Up], left: [Key.A, Key.Left], back: [Key.S, Key.Down], right: [Key.D, Key.Right]);
        return joy;
    }

    [Fact]
    public void Keyboard_gamepad_and_on_screen_stick_feed_the_axes_the_held_stick_first()
    {
        var joy = Axes();
        Host.SetKey(Key.D, true);
        Host.RunFrames(1);
        Assert.Equal((1f, 0f), (joy.Horizontal, joy.Vertical));
        Host.SetKey(Key.Up, true);
        Host.RunFrames(1);
        // Right and up together give a vector of length 1, so each axis is 1/√2, about 0.7071, and
        // a diagonal is no faster.
        Assert.Equal(0.7071f, joy.Horizontal, 3);
        Assert.Equal(0.7071f, joy.Vertical, 3);

        Host.SetGamepadStick(new Vector2(-0.5f, 0.25f));
        Host.RunFrames(1);
        Assert.Equal((-0.5f, 0.25f), (joy.Horizontal, joy.Vertical));

        // The gamepad and both keys are still held here, so this shows the on-screen stick winning
        // over them.
        VirtualStick.Set(new Vector2(0.1f, -0.9f));
        Host.RunFrames(1);
        Assert.Equal((0.1f, -0.9f), (joy.Horizontal, joy.Vertical));

        VirtualStick.Release();
        Host.SetGamepadStick(new Vector2(0.1f, 0.1f)); // inside the dead zone: back to the keys
        Host.SetKey(Key.D, false);
        Host.SetKey(Key.Up, false);
        Host.SetKey(Key.Left, true);
        Host.RunFrames(1);
        Assert.Equal((-1f, 0f), (joy.Horizontal, joy.Vertical));
    }

    [Theory]
    [InlineData(0.9f, 0.2f, 1f, 0f)]
    [InlineData(0.6f, 0.6f, 1f, 1f)]
    [InlineData(-0.3f, -0.8f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Snapping_gives_eight_directions(float x, float y, float h, float v)
    {
        // Each axis snaps to -1, 0 or 1: (-0.3, -0.8) becomes (0, -1). A diagonal becomes (1, 1),
        // not scaled to length 1 as with keys.
        var joy = Axes();
        joy.SnapHorizontal = true;
        joy.SnapVertical = true;
        VirtualStick.Set(new Vector2(x, y));
        Assert.Equal((h, v), (joy.Horizontal, joy.Vertical));
    }
}
