/*
 * Runs a race frame by frame and checks the two drivers that play from what the screen shows. The
 * first test compares the frame on which a strike warning is drawn with the frame on which
 * DrawnCourse reports it. The second feeds NoviceDriver's stick back into the game as gamepad
 * input and measures how often and how accurately it steers. The last turns the camera away and
 * back without running a frame, so only the view can change the novice's plan.
 */
using System.Numerics;
using Game.Tests.Support;
using Playtest.Autoplay;
using Tabrel;

namespace Game.Tests.Playtest;

/// <summary>The screen-only driver's view: what the game draws, a reaction time late.</summary>
public class DrawnCourseTests : RaceFixture
{
    [Theory]
    [InlineData(DrawnCourse.ReactionSeconds)]
    [InlineData(NoviceDriver.ReactionSeconds)]
    public void A_warning_reaches_the_screen_driver_a_reaction_time_after_it_is_drawn(float reaction)
    {
        GameData game = StartRace(earnedLevel: 0);
        HoldOpponent();
        PlatformPlan[] plans = PlatformPlan.Course(game);
        var seen = new DrawnCourse(game, plans, Host.FrameSeconds, reaction);
        StrikeWarning warning = game.rolls[0].GetComponent<StrikeWarning>()!;
        int frames = 0, drawnAt = -1, seenAt = -1;
        // The limit of 1200 frames ends the wait when no warning comes; the marks then stay at -1
        // and the assertions below fail.
        while (seenAt < 0 && frames < 60 * 20)
        {
            Host.RunFrames(1);
            // Look comes after the frame has run, so it takes in what that frame drew, and both
            // marks count the same frames.
            seen.Look();
            frames++;
            if (drawnAt < 0 && warning.Shown != 0) drawnAt = frames;
            if (seen.Warned(0) != 0) seenAt = frames;
        }
        Assert.True(drawnAt > 0, "no warning was drawn on the first platform");
        // The delay is rounded to whole frames: with frames of 1/60 s, a reaction of 0.25 s would
        // be 15 frames.
        Assert.Equal(drawnAt + (int)MathF.Round(reaction / Host.FrameSeconds), seenAt);
        Assert.Equal(warning.Shown, seen.Warned(0));
        // The count over the platform is read as drawn.
        Assert.Equal(ChangePlatformSystem.Label(game.time + reaction), seen.Count(0).ToString());
    }

    [Fact]
    public void The_novice_keeps_each_decision_a_while_and_aims_within_its_error_of_where_it_walks()
    {
        GameData game = StartRace(earnedLevel: 0);
        var novice = new NoviceDriver(game, Host.FrameSeconds, seed: 5);
        int hold = (int)MathF.Round(NoviceDriver.DecisionSeconds / Host.FrameSeconds);
        // Starting a full hold in the past lets the first deflection come on frame 0.
        int changes = 0, lastChange = -hold;
        Vector2 last = Vector2.Zero;
        float widest = 0f;
        for (int frame = 0; frame < 60 * 15 && Bootstrap.currentState?.Type == EGamestate.Game; frame++)
        {
            // The position is read before the frame runs, because the stick was chosen from here
            // and its angle to the goal must be measured from here.
            Vector2 at = new(game.playerObj.Transform.Position.X, game.playerObj.Transform.Position.Z);
            Vector2 stick = novice.Decide();
            Assert.True(stick.Length() <= 1.0001f);
            // A new deflection only when a decision is made; letting go on arrival is part of the one before.
            if (stick != Vector2.Zero && stick != last)
            {
                Assert.True(frame - lastChange >= hold, $"the stick changed {frame - lastChange} frames after the last decision");
                lastChange = frame;
                changes++;
                Vector2 want = novice.Goal - at;
                // Rounding can push the dot product of two unit vectors just past 1, where Acos
                // gives NaN; the clamp prevents that.
                float off = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(want), Vector2.Normalize(stick)), -1f, 1f)) * 180f / MathF.PI;
                Assert.True(off <= NoviceDriver.AimNoiseDegrees + 0.01f, $"the stick points {off:0.0} degrees off where the novice walks");
                widest = MathF.Max(widest, off);
            }
            // A released stick is not stored, so taking up the same deflection again after a stop
            // does not count as a new decision.
            if (stick != Vector2.Zero) last = stick;
            Host.SetGamepadStick(stick);
            Host.RunFrames(1);
        }
        Assert.True(changes >= 5, $"the novice made {changes} decisions in the race");
        // A driver that aimed perfectly would pass the upper bound above; this lower bound shows
        // that the error is really applied.
        Assert.True(widest > NoviceDriver.AimNoiseDegrees * 0.5f, $"the aim was never more than {widest:0.0} degrees off");
        Assert.True(novice.DollsTouched + game.playerTeammates.Count > 0, "the novice gathered no figure");
    }

    [Fact]
    public void The_novice_goes_for_a_figure_only_while_the_camera_shows_it()
    {
        GameData game = StartRace(SmallCourseWithDolls(1));
        Disarm();
        HoldOpponent();
        var novice = new NoviceDriver(game, Host.FrameSeconds, seed: 1);
        Engine.Rendering.Camera camera = Engine.Rendering.Camera.Main!;
        Quaternion view = camera.Transform.Rotation;
        Assert.True(DrawnCourse.InView(game.dolls[0].Transform.Position), "the figure is in view to begin with");

        // Looking away, the figure is not on the screen: the novice plans as if it were not there.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * view;
        novice.Decide();
        Assert.NotEqual("figure", novice.Mode);

        camera.Transform.Rotation = view;
        // The plan made while looking away may still be held, so Decide is called for up to one
        // decision period, stopping once the figure is chosen.
        for (int i = 0; i < (int)MathF.Ceiling(NoviceDriver.DecisionSeconds / Host.FrameSeconds) && novice.Mode != "figure"; i++) novice.Decide();
        Assert.Equal("figure", novice.Mode);
        Vector3 doll = game.dolls[0].Transform.Position;
        Assert.Equal(new Vector2(doll.X, doll.Z), novice.Goal);
    }
}
