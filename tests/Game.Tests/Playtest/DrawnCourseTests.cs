using Game.Tests.Support;
using Playtest.Autoplay;
using Tabrel;

namespace Game.Tests.Playtest;

/// <summary>The screen-only driver's view: what the game draws, a reaction time late.</summary>
public class DrawnCourseTests : RaceFixture
{
    [Fact]
    public void A_warning_reaches_the_screen_driver_a_reaction_time_after_it_is_drawn()
    {
        GameData game = StartRace(earnedLevel: 0);
        HoldOpponent();
        PlatformPlan[] plans = PlatformPlan.Course(game);
        var seen = new DrawnCourse(game, plans, Host.FrameSeconds);
        StrikeWarning warning = game.rolls[0].GetComponent<StrikeWarning>()!;
        int frames = 0, drawnAt = -1, seenAt = -1;
        while (seenAt < 0 && frames < 60 * 20)
        {
            Host.RunFrames(1);
            seen.Look();
            frames++;
            if (drawnAt < 0 && warning.Shown != 0) drawnAt = frames;
            if (seen.Warned(0) != 0) seenAt = frames;
        }
        Assert.True(drawnAt > 0, "no warning was drawn on the first platform");
        Assert.Equal(drawnAt + (int)MathF.Round(DrawnCourse.ReactionSeconds / Host.FrameSeconds), seenAt);
        Assert.Equal(warning.Shown, seen.Warned(0));
        // The count over the platform is read as drawn.
        Assert.Equal(ChangePlatformSystem.Label(game.time + DrawnCourse.ReactionSeconds), seen.Count(0).ToString());
    }
}
