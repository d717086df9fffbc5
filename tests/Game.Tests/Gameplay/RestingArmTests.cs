/*
 * Checks what happens on a platform the player has not reached: its arm stays still, warns and
 * strikes the quarter under it when the shared count runs out. The tests disarm the starting
 * platform and switch off the opponent's agent, so the strike under test comes from platform 1.
 * They then run frames up to the strike and look at the quarter, the opponent's death with its
 * outcome and report, or the effects and sounds that follow.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

/// <summary>The platforms the player is not on: their arms rest where the level puts them and strike with the count.</summary>
public class RestingArmTests : RaceFixture
{
    /// <summary>
    /// Notes sounds alone; the interface's other calls fall to its default bodies.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<SoundId> Played = new();

        public void Play(SoundId id) => Played.Add(id);
    }

    private RouletteScript Platform(int i) => Game.rolls[i].GetComponent<RouletteScript>()!;

    /// <summary>The kill objects of the platform the race starts on strike nothing, so only the one ahead does.</summary>
    private void DisarmFirst()
    {
        foreach (KillObj k in Object.FindObjectsOfType<KillObj>())
            if (k.Transform.IsChildOf(Game.rolls[0].Transform)) k.canCollide = false;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    public void A_resting_arm_ahead_strikes_the_quarter_under_it_at_the_cycles_end_warned_from_the_counts_first_showing(int seconds)
    {
        StartRace(SmallCourse(new[] { seconds }));
        DisarmFirst();
        // Keeps the opponent from walking on, so the state is still Game when it is checked at the
        // end.
        Game.botAgent.Enabled = false;
        RouletteScript ahead = Platform(1);
        StrikeWarning warning = ahead.GetComponent<StrikeWarning>()!;
        Quaternion rest = ahead.rotatingObject.Transform.Rotation;
        TextMesh count = Platform(0).timer;
        bool counted = false;
        int frames = 0;
        // The frame limit, one second more than the cycle at 60 fps, ends the loop if the count
        // never gets down to StopTime.
        while (Game.time > ChangePlatformSystem.StopTime && frames++ < 60 * (seconds + 1))
        {
            // Once set, this stays set, so a label that goes blank later does not change what is
            // expected. The label belongs to platform 0, the warning to platform 1: both must go
            // by the same count.
            if (count.Text.Length > 0) counted = true;
            // Warned from the first count until the strike; then the hole shows instead.
            Assert.Equal(counted && ahead.sectors[0].ActiveSelf ? 1 : 0, warning.Shown);
            Assert.True(ahead.sectors[0].ActiveSelf || Game.time <= KillObj.KillWindow, "struck only in the kill window");
            Host.RunFrames(1);
        }
        Assert.True(counted);
        // The count is at StopTime or below here, so a value over 1 means a new cycle has begun.
        // The struck quarter must still be gone then.
        Host.RunUntil(() => Game.time > 1f, 60, "the next cycle");

        Assert.False(ahead.sectors[0].ActiveSelf);
        Assert.True(ahead.sectors[0].GetComponent<Sector>()!.killTrigger.ActiveSelf);
        for (int k = 1; k < 4; k++) Assert.True(ahead.sectors[k].ActiveSelf);
        Assert.Equal(1, Game.strikesAway);
        Assert.Equal(rest, ahead.rotatingObject.Transform.Rotation);
        Assert.True(ahead.rotatingObject.ActiveSelf, "the arm ahead stands on");
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void The_opponent_standing_in_a_struck_quarter_ahead_dies_once_with_one_outcome_and_one_report()
    {
        LevelFile level = SmallCourse(new[] { 4 });
        level.waterPos = new Vector3(0f, -6.5f, 10f);
        StartRace(level, earnedLevel: 1);
        DisarmFirst();
        Game.botAgent.Enabled = false;
        // The opponent's height above its own platform, added below to the height of platform 1 so
        // that it stands there just as it stood here.
        float standing = Game.bot.Transform.Position.Y - Game.rolls[0].Transform.Position.Y;
        // A point 2 units out along both axes in the frame of the quarter's parent, turned into
        // world space so it follows the platform's place and rotation.
        Vector3 p = Platform(1).sectors[0].Transform.Parent!.TransformPoint(new Vector3(2f, 0f, 2f));
        Game.bot.Transform.Position = new Vector3(p.X, Game.rolls[1].Transform.Position.Y + standing, p.Z);
        Host.RunUntil(() => Game.botDeath != DeathCause.None, 60 * 6, "the opponent's death");
        Host.RunUntil(() => !Game.bot.ActiveSelf, 60 * 3, "the dead opponent hidden");
        // Further frames after the body is hidden give a second death, outcome or report time to
        // show up in the counts below.
        Host.RunFrames(60);

        Assert.Equal(DeathCause.Strike, Game.botDeath);
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        // Events with a status are the progression reports; Single fails on a second one as well
        // as on none.
        Assert.Equal(new AnalyticsEvent("progression", null, null, ProgressionStatus.Complete, "Level 2", "Win 2"),
            Assert.Single(Analytics.Events, e => e.Status != null));
        Assert.Single(Log.Captured, e => e.Message == "State changed to Win!");
        Assert.Equal(1, Player.earnedLevel);
        Assert.Equal(1, Game.strikesAway);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_strike_shows_its_hit_where_it_lands_the_head_slams_down_dust_flies_and_the_quarter_drops_into_the_sea()
    {
        var sounds = new Recorder();
        Audio.Backend = sounds;
        LevelFile level = SmallCourse(new[] { 4 });
        level.waterPos = new Vector3(0f, -8f, 10f);
        StartRace(level);
        DisarmFirst();
        Game.botAgent.Enabled = false;
        RouletteScript ahead = Platform(1);
        KillObj kill = Object.FindObjectsOfType<KillObj>().First(k => k.Transform.IsChildOf(ahead.Transform));
        // Read before the strike: the arm rests, so this is where the blow will land.
        Vector3 landing = kill.Transform.Position;
        // Stops in the first frame with the quarter gone, early enough to catch the head above its
        // final height.
        Host.RunUntil(() => !ahead.sectors[0].ActiveSelf, 60 * 5, "the strike");

        Assert.Contains(SoundId.Strike, sounds.Played);
        StrikeSlam slam = Assert.Single(Object.FindObjectsOfType<StrikeSlam>());
        Transform quarter = ahead.sectors[0].Transform.Parent!;
        // The slam must take the quarter's position, rotation and mesh size, since its floor is
        // shown in place of the quarter that was just hidden.
        Assert.Equal(quarter.Position, slam.Transform.Position);
        Assert.Equal(quarter.Rotation, slam.Transform.Rotation);
        Assert.Equal(ahead.sectors[0].GetComponent<MeshRenderer>()!.Size, slam.floor.Size);
        Vector3 head = slam.head.Transform.Position;
        // Height is left out, as the head is still on its way down; HeadTo is the offset above the
        // landing point that it has yet to reach.
        Assert.Equal(new Vector2(landing.X, landing.Z), new Vector2(head.X, head.Z));
        Assert.True(head.Y > landing.Y + StrikeSlam.HeadTo, "the head is still coming down");
        // The hammer itself hides at the strike; the hit shows in its place.
        Assert.False(kill.rotObj.ActiveSelf);

        Host.RunUntil(() => slam.Age > StrikeSlam.SlamSeconds, 30, "the head down");
        // One more frame past the slam's end lets the dust appear before it is counted.
        Host.RunFrames(1);
        List<Puff> dust = Object.FindObjectsOfType<Puff>().Where(p => p.Name.StartsWith("Dust", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, dust.Count);
        Assert.All(dust, d => Assert.InRange(Vector2.Distance(new Vector2(d.Transform.Position.X, d.Transform.Position.Z), new Vector2(landing.X, landing.Z)), 0.3f, 1f));

        // Emptied so that a Fall found below was played after the slam and belongs to the
        // quarter's drop.
        sounds.Played.Clear();
        Host.RunUntil(() => Object.FindObjectsOfType<Puff>().Any(p => p.Name.StartsWith("Splash", StringComparison.Ordinal)), 60 * 2, "the splash");
        Puff splash = Object.FindObjectsOfType<Puff>().First(p => p.Name.StartsWith("Splash", StringComparison.Ordinal));
        // The splash sits at the level's water height or up to half a unit above it, not at the
        // height of the platform.
        Assert.InRange(splash.Transform.Position.Y, level.waterPos.Y, level.waterPos.Y + 0.5f);
        Assert.Contains(SoundId.Fall, sounds.Played);
        Assert.False(slam.floor.GameObject.ActiveSelf);
        Assert.Empty(ErrorLines);
    }
}
