/*
 * Checks how pointer drags become joystick axes and how the joystick shares the screen with other
 * widgets. Build makes a button, a plain image and then a full joystick in a 540 × 960 window, and
 * the tests press and drag by frames. The joystick's own Direction and the static VirtualStick are
 * both checked, since game input may be read from either. Releasing or disabling the joystick must
 * bring the shared stick back to zero.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class JoystickTests : EngineFixture
{
    private Joystick _joystick = null!;
    private Button _button = null!;
    private Image _bar = null!;

    // 540 × 960 halves the reference units, so the drags below in units are half as many pixels.
    private const float Scale = 0.5f;
    /// <summary>
    /// In window pixels, on an empty part of the canvas clear of both the button and the bar.
    /// </summary>
    private static readonly Vector2 _start = new(270f, 600f);

    private Engine.Hosting.HeadlessHost Build(float deadZone = 0.1f, bool snapH = false, bool snapV = false) => UITestScene.Start(540, 960, () =>
    {
        Canvas canvas = UIFactory.Canvas();
        _button = UIFactory.Button(canvas.Transform, "Retry", "RETRY", Color.Red)
            .Place(Anchors.TopRight, new Vector2(-40f, 40f), new Vector2(300f, 160f));
        _bar = UIFactory.Image(canvas.Transform, "bar", Color.Blue).Place(Anchors.TopLeft, new Vector2(40f, 300f), new Vector2(600f, 80f));
        // Made after the button, so it lies on top of it: the button must still take its presses.
        _joystick = UIFactory.Joystick(canvas.Transform);
        _joystick.BaseRadius = 160f;
        _joystick.DeadZone = deadZone;
        _joystick.SnapHorizontal = snapH;
        _joystick.SnapVertical = snapV;
    });

    /// <summary>
    /// Length is divided by the 160-unit radius, capped at 1, and rescaled past the dead zone: 88
    /// units give 0.55, then (0.55 - 0.1) / 0.9 = 0.5. The diagonal 100, -100 gives 0.8839, then
    /// 0.871, or 0.61588 on each axis. Snapping goes by direction, not by size: 60, 40 has a
    /// vertical part of about 0.216 that becomes -1, while the 0.24254 of 160, -40 becomes 0.
    /// </summary>
    [Theory]
    // drag in reference units (+y down on screen), dead zone, snap h, snap v, expected axes (+y up)
    [InlineData(0f, 0f, 0.1f, false, false, 0f, 0f)]
    [InlineData(10f, 0f, 0.1f, false, false, 0f, 0f)]
    [InlineData(-10f, 12f, 0.1f, true, true, 0f, 0f)]
    [InlineData(160f, 0f, 0.1f, false, false, 1f, 0f)]
    [InlineData(400f, 0f, 0.1f, false, false, 1f, 0f)]
    [InlineData(0f, -160f, 0.1f, false, false, 0f, 1f)]
    [InlineData(0f, 160f, 0.1f, false, false, 0f, -1f)]
    [InlineData(88f, 0f, 0.1f, false, false, 0.5f, 0f)]
    [InlineData(-88f, 0f, 0f, false, false, -0.55f, 0f)]
    [InlineData(100f, -100f, 0.1f, false, false, 0.61588f, 0.61588f)]
    [InlineData(100f, -100f, 0.1f, true, true, 1f, 1f)]
    [InlineData(60f, 40f, 0.1f, true, true, 1f, -1f)]
    [InlineData(160f, -40f, 0.1f, true, false, 1f, 0.24254f)]
    [InlineData(160f, -40f, 0.1f, false, true, 0.97014f, 0f)]
    [InlineData(40f, -160f, 0.1f, true, true, 0f, 1f)]
    [InlineData(-160f, 30f, 0.1f, true, true, -1f, 0f)]
    public void Drag_gives_axes_with_dead_zone_and_snapping(float dx, float dy, float deadZone, bool snapH, bool snapV, float ex, float ey)
    {
        var host = Build(deadZone, snapH, snapV);

        host.Press(_start);
        // The table is in reference units and the pointer in pixels, hence the scale. Screen Y
        // grows downwards, so a negative dy must give a positive Vertical.
        host.DragTo(_start + new Vector2(dx, dy) * Scale, frames: 2);

        Assert.True(_joystick.IsHeld);
        Assert.Equal(ex, _joystick.Horizontal, 3);
        Assert.Equal(ey, _joystick.Vertical, 3);
        Assert.Equal(_joystick.Direction, VirtualStick.Value);
        Assert.True(VirtualStick.Held);

        // Letting go clears the joystick and the shared stick within the one frame that Release
        // runs.
        host.Release(_start);

        Assert.False(_joystick.IsHeld);
        Assert.Equal(Vector2.Zero, _joystick.Direction);
        Assert.Equal(Vector2.Zero, VirtualStick.Value);
        Assert.False(VirtualStick.Held);
    }

    [Fact]
    public void Base_shows_where_the_press_began_and_the_knob_stays_within_it()
    {
        var host = Build();

        host.Press(_start);
        // This drag is in pixels, so it is 800 units long, far past the radius. The knob must stop
        // 80 pixels from the base, at X = 350.
        host.DragTo(_start + new Vector2(400f, 0f));

        Assert.Equal(_start, _joystick.BaseScreenPosition);
        Assert.Equal(_start.X + 160f * Scale, _joystick.KnobScreenPosition.X, 3);
    }

    [Fact]
    public void A_press_on_a_button_does_not_move_the_joystick()
    {
        int clicks = 0;
        var host = Build();
        _button.OnClick.AddListener(() => clicks++);
        // The rect is in window pixels, here centred on (445, 60), so it can be passed to the
        // pointer directly.
        Vector2 onButton = _button.RectTransform!.ScreenRect.Center;

        host.Press(onButton);
        // The pointer leaves the button while still down; the press belongs to the button, so the
        // joystick must not pick it up midway.
        host.DragTo(onButton + new Vector2(-200f, 150f), frames: 3);

        Assert.False(_joystick.IsHeld);
        Assert.Equal(Vector2.Zero, VirtualStick.Value);
        Assert.False(VirtualStick.Held);

        // Returning before the release still makes a click, which shows that the button kept the
        // press throughout.
        host.DragTo(onButton);
        host.Release(onButton);
        Assert.Equal(1, clicks);
        Assert.False(_joystick.IsHeld);
    }

    [Fact]
    public void A_press_on_a_picture_that_is_not_a_button_starts_the_joystick()
    {
        var host = Build();
        Vector2 onBar = _bar.RectTransform!.ScreenRect.Center;

        host.Press(onBar);
        // 80 pixels are 160 units, a full deflection; the bar lies under the joystick and must not
        // swallow the press.
        host.DragTo(onBar + new Vector2(80f, 0f));

        Assert.True(_joystick.IsHeld);
        Assert.True(VirtualStick.Value.X > 0.5f);
    }

    [Fact]
    public void Disabling_a_held_joystick_releases_the_stick()
    {
        var host = Build();
        host.Press(_start);
        host.DragTo(_start + new Vector2(0f, -80f));
        Assert.True(VirtualStick.Held);

        // The pointer stays down in the next frame, so the stick can be cleared here by the
        // disabling alone, not by a release.
        _joystick.GameObject.SetActive(false);
        host.DragTo(_start + new Vector2(0f, -90f));

        Assert.False(VirtualStick.Held);
        Assert.Equal(Vector2.Zero, VirtualStick.Value);
    }
}
