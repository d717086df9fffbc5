/*
 * Checks how the stick and the keys move, turn and animate the runner. The tests start the race on
 * a small course, feed input through the host, run a set number of frames and compare the body's
 * position with one taken before the input. Distances are worked out from the input system's own
 * speed and the fixed step, so they follow a change of either.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Gameplay;

public class PlayerInputTests : RaceFixture
{
    private static float Yaw(Quaternion q) => Transform.ToEuler(q).Y;

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(1f, 0f, 1f, 0f, true)]
    [InlineData(0f, 1f, 0f, 1f, true)]
    [InlineData(0f, -1f, 0f, -1f, true)]
    [InlineData(-1f, 0f, -1f, 0f, true)]
    public void One_step_moves_by_the_stick_at_full_speed_and_turns_a_tenth_of_the_way(float h, float v, float stepsX, float stepsZ, bool runs)
    {
        StartRace(SmallCourse());
        // The bare rule of one step; a tap's least run after an early release has its own test.
        Bootstrap.GetSystem<PlayerInputSystem>().tapSeconds = 0f;
        float step = Bootstrap.GetSystem<PlayerInputSystem>().speed * Time.FixedDeltaTime;
        float dx = stepsX * step, dz = stepsZ * step;
        // Heading after one step of 5 x 0.02 of the way: 8.33 degrees towards the stick.
        float yaw = h > 0f ? 8.33f : h < 0f ? 351.67f : 0f;
        // With a frame as long as a physics step, each frame run below stands for one step.
        Host.FrameSeconds = Time.FixedDeltaTime;
        Host.RunFrames(1);
        Vector3 before = Game.playerRb.Position;

        Host.SetGamepadStick(new Vector2(h, v));
        Host.RunFrames(1);
        Assert.Equal(runs, Game.playerAnimator.GetBool("isRun"));
        // The frame with the stick centred must add no distance: the total stays at one step.
        Host.SetGamepadStick(Vector2.Zero);
        Host.RunFrames(1);

        Vector3 moved = Game.playerRb.Position - before;
        Assert.Equal(dx, moved.X, 3);
        Assert.Equal(0f, moved.Y, 5);
        Assert.Equal(dz, moved.Z, 3);
        // A tenth of the way to 90 degrees gives 8.33, not 9, when two quaternions are blended
        // linearly and normalised: 2 x atan(0.0707 / 0.9707). Straight back, a turn to either side
        // passes.
        if (v < 0f) Assert.True(MathF.Abs(Mathf.DeltaAngle(Yaw(Game.playerRb.Rotation), 0f)) > 5f, "a turn straight back still starts");
        else Assert.Equal(yaw, Yaw(Game.playerRb.Rotation), 1);
        Assert.False(Game.playerAnimator.GetBool("isRun"), "the stick was released, so the last step stopped the run");
    }

    /// <summary>
    /// At 60 fps, holds of 1 and 6 frames last 0.017 and 0.1 s, yet both must run 0.18 s; 30 frames
    /// last 0.5 s and run just that.
    /// </summary>
    [Theory]
    [InlineData(1, 0.18f)]
    [InlineData(6, 0.18f)]
    [InlineData(30, 0.5f)]
    public void A_short_tap_runs_the_runner_a_visible_step_and_a_hold_stops_at_its_release(int heldFrames, float runSeconds)
    {
        StartRace(SmallCourse());
        Disarm();
        HoldOpponent();
        var input = Bootstrap.GetSystem<PlayerInputSystem>();
        Assert.Equal(Tabrel.Content.RaceSettings.TapSeconds, input.tapSeconds);
        float step = input.speed * Time.FixedDeltaTime;
        Host.FrameSeconds = 1f / 60f;
        Host.RunFrames(3);
        Vector3 before = Game.playerRb.Position;

        // One frame at 60 fps may hold no physics step at all; the press still counts.
        Host.SetKey(Engine.Input.Key.D, true);
        Host.RunFrames(heldFrames);
        Host.SetKey(Engine.Input.Key.D, false);
        Host.RunFrames(30);

        Vector3 moved = Game.playerRb.Position - before;
        // Frames and physics steps do not line up, so the run may be one step longer or shorter.
        Assert.InRange(moved.X, runSeconds * input.speed - step - 1e-3f, runSeconds * input.speed + step + 1e-3f);
        Assert.True(moved.X > 2f * Tabrel.Content.Figures.FigureFactory.RunnerRadius,
            $"a tap moved the runner {moved.X:0.00}, less than its own width");
        Assert.Equal(0f, moved.Z, 4);
        Assert.False(Game.playerAnimator.GetBool("isRun"));
    }

    [Fact]
    public void The_heading_of_the_stick_is_measured_from_forward_clockwise()
    {
        Assert.Equal(0f, PlayerInputSystem.GetEulerAngles(0f, 1f), 4);
        Assert.Equal(90f, PlayerInputSystem.GetEulerAngles(1f, 0f), 4);
        Assert.Equal(-90f, PlayerInputSystem.GetEulerAngles(-1f, 0f), 4);
        // Straight back may come out as 180 or -180, the same heading, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(PlayerInputSystem.GetEulerAngles(0f, -1f)), 4);
    }
}
