/*
 * Plays short races on a small course and checks what holes, the rim, the water and a new
 * platform's trigger do to the player and the opponent. A test starts the race with StartRace,
 * writes the runners' positions or holds a key, changes the course, then runs frames until physics
 * has met the contact. The death tests share an order: RunPastTheBody waits for the figure to be
 * hidden, then AssertDecidedOnce reads the state, analytics and log gathered so far. Place must
 * run before OnQuarter, because it measures the standing height OnQuarter adds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

/// <summary>Runners meeting the course's volumes through the live loop: holes, edges, the water, new platforms.</summary>
public class HazardTests : RaceFixture
{
    /// <summary>
    /// Lets one test body cover both figures: Figure, Death and Circle turn the value into that
    /// runner's own objects.
    /// </summary>
    public enum Runner { Player, Bot }

    /// <summary>Platform 0 has drop holes (death quarters), platform 1 kill holes.</summary>
    private const int DropHoles = 0, KillHoles = 1;

    /// <summary>The small course with the water close under it, so a released body reaches it before it is hidden.</summary>
    private static LevelFile ShallowCourse()
    {
        LevelFile level = SmallCourse();
        // SmallCourse has its water at -12, so this is 5.5 units higher and the fall is that much
        // shorter.
        level.waterPos = new Vector3(0f, -6.5f, 10f);
        return level;
    }

    private GameObject Figure(Runner who) => who == Runner.Player ? Game.playerObj : Game.bot;

    /// <summary>
    /// The cause stays None while the runner lives, which is what lets a test wait for it to
    /// change.
    /// </summary>
    private DeathCause Death(Runner who) => who == Runner.Player ? Game.playerDeath : Game.botDeath;

    /// <summary>How far above its platform's centre a runner stands, taken at the start.</summary>
    private float _standing = float.NaN;

    private RouletteScript Platform(int i) => Game.rolls[i].GetComponent<RouletteScript>()!;

    /// <summary>A point of quarter k of a platform at the runners' standing height; inset is the distance from its two straight sides.</summary>
    private Vector3 OnQuarter(int platform, int k, float inset = 2f)
    {
        // The point is taken in the frame of the quarter's parent, where the quarter lies towards
        // +X and +Z. The same local numbers therefore serve all four quarters, however the
        // platform has turned.
        Transform frame = Platform(platform).sectors[k].Transform.Parent!;
        Vector3 p = frame.TransformPoint(new Vector3(inset, 0f, inset));
        // X and Z come from the quarter, the height from the platform's centre. With the default
        // inset of 2 the point is about 2.83 from the corner where the straight sides meet. Before
        // Place has run, _standing is NaN and so is this height.
        return new Vector3(p.X, Game.rolls[platform].Transform.Position.Y + _standing, p.Z);
    }

    /// <summary>What a strike does to a quarter: the floor goes and its hole shows.</summary>
    private void KnockOut(int platform, int k)
    {
        GameObject sector = Platform(platform).sectors[k];
        sector.SetActive(false);
        sector.GetComponent<Sector>()!.killTrigger.SetActive(true);
    }

    /// <summary>The runner on quarter k of the platform, the other runner on the other platform; nobody walks.</summary>
    private void Place(Runner who, int platform, int k)
    {
        // Measured once, from the player on platform 0 before this method first moves anyone, and
        // then used for both runners on both platforms.
        if (float.IsNaN(_standing)) _standing = Game.playerObj.Transform.Position.Y - Game.rolls[0].Transform.Position.Y;
        HoldOpponent();
        Disarm();
        Figure(who).Transform.Position = OnQuarter(platform, k);
        Runner other = who == Runner.Player ? Runner.Bot : Runner.Player;
        // One minus the index gives the other platform, which holds because DropHoles and
        // KillHoles are 0 and 1. Keeping the other runner away means a hole opened here cannot
        // decide the run through it.
        Figure(other).Transform.Position = OnQuarter(1 - platform, 0);
        // A few frames let physics take up the written positions before the test opens a hole or
        // moves a runner again.
        Host.RunFrames(3);
    }

    /// <summary>
    /// Each runner's ring hangs on a different component type, so there is no common lookup for the
    /// two.
    /// </summary>
    private GameObject Circle(Runner who) =>
        who == Runner.Player ? Game.playerObj.GetComponent<PlayerComponent>()!.circle : Game.bot.GetComponent<BotComponent>()!.circle;

    /// <summary>At the death: the body is handed to physics, its ring goes, and the opponent stops walking.</summary>
    private void AssertBodyReleased(Runner who)
    {
        // A living runner's body is kinematic and moved by code; once this is false, gravity and
        // contacts move it. The checks belong between the death and RunPastTheBody, since the
        // figure must still be active here.
        Assert.False(Figure(who).GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(Circle(who).ActiveSelf);
        Assert.False(Game.botAgent.Enabled);
        Assert.True(Figure(who).ActiveSelf);
    }

    /// <summary>
    /// Waits up to 180 frames, three seconds at 60 a second, for the figure to go. The further
    /// second gives a late contact, such as the water, time to produce a second report that
    /// AssertDecidedOnce would catch.
    /// </summary>
    private void RunPastTheBody(Runner who)
    {
        Host.RunUntil(() => !Figure(who).ActiveSelf, 60 * 3, "the dead runner hidden");
        Host.RunFrames(60);
    }

    /// <summary>One outcome, one report of it, no refused change: the death decided the run once.</summary>
    private void AssertDecidedOnce(Runner who, int earnedLevel)
    {
        // The outcome is told from the player's side, so the opponent's death is a Win.
        EGamestate outcome = who == Runner.Player ? EGamestate.Lose : EGamestate.Win;
        // earnedLevel counts from zero and the reports from one: an earned level of 2 is reported
        // as "Level 3".
        string n = (earnedLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        AnalyticsEvent report = who == Runner.Player
            ? new AnalyticsEvent("progression", null, null, ProgressionStatus.Fail, "Level " + n, " Lose " + n)
            : new AnalyticsEvent("progression", null, null, ProgressionStatus.Complete, "Level " + n, "Win " + n);
        Assert.Equal(outcome, Bootstrap.GetCurrentGamestate());
        // Events without a status, such as the one sent at level start, are left out; exactly one
        // progression event may remain.
        Assert.Equal(report, Assert.Single(Analytics.Events, e => e.Status != null));
        Assert.Single(Log.Captured, e => e.Message == $"State changed to {outcome}!");
        // A refused state change writes an error line, so an empty list shows that no second
        // outcome was attempted and turned down.
        Assert.Empty(ErrorLines);
        // The earned level must still be the one the race started with, after a win as well as
        // after a loss.
        Assert.Equal(earnedLevel, Player.earnedLevel);
        if (who == Runner.Bot) Assert.Single(Log.Captured, e => e.Message == "Level: " + n);
        Assert.True(Figure(who).GetComponent<Engine.Animation.Animator>()!.GetBool("isDead"));
        Assert.False(Figure(who).ActiveSelf);
    }

    private static string OutcomeText() => Object.FindObjectOfType<OutcomeLine>()!.line.Value;

    [Theory]
    [InlineData(Runner.Player, KillHoles)]
    [InlineData(Runner.Player, DropHoles)]
    [InlineData(Runner.Bot, KillHoles)]
    [InlineData(Runner.Bot, DropHoles)]
    public void A_struck_runner_dies_once_though_its_body_falls_on_into_the_water(Runner who, int platform)
    {
        // A level other than the first shows that the reports carry the real number, here 3, and
        // not a constant.
        StartRace(ShallowCourse(), earnedLevel: 2);
        Place(who, platform, 2);
        // Walking, so the death is what stops it.
        Game.botAgent.Enabled = true;
        // All four quarters go, so the released body finds no neighbouring floor to rest on and
        // falls on towards the water.
        for (int k = 0; k < 4; k++) KnockOut(platform, k);
        Host.RunUntil(() => Death(who) != DeathCause.None, 60 * 3, "the death");
        AssertBodyReleased(who);
        RunPastTheBody(who);

        AssertDecidedOnce(who, earnedLevel: 2);
        // The water is met after the strike and must not overwrite the cause or the text that goes
        // with it.
        Assert.Equal(DeathCause.Strike, Death(who));
        Assert.Contains(who == Runner.Player ? "NO HAMMER WILL STRIKE" : "RIVAL STRUCK", OutcomeText());
    }

    [Theory]
    [InlineData(Runner.Player, KillHoles)]
    [InlineData(Runner.Player, DropHoles)]
    [InlineData(Runner.Bot, KillHoles)]
    [InlineData(Runner.Bot, DropHoles)]
    public void A_runner_stepping_into_a_hole_opened_earlier_dies_of_the_hole(Runner who, int platform)
    {
        StartRace(ShallowCourse());
        Place(who, platform, 0);
        KnockOut(platform, 2);
        Host.RunFrames(30);
        // Half a second with a hole open elsewhere on the same platform must leave the runner
        // racing and its body kinematic.
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.True(Figure(who).GetComponent<Rigidbody>()!.IsKinematic);

        // The hole is already open when the runner arrives. That order is what makes the cause
        // Hole; in the strike test the floor goes from under a standing runner.
        Figure(who).Transform.Position = OnQuarter(platform, 2);
        RunPastTheBody(who);

        AssertDecidedOnce(who, earnedLevel: 0);
        Assert.Equal(DeathCause.Hole, Death(who));
        Assert.Contains("HOLE", OutcomeText());
        Assert.DoesNotContain("HAMMER", OutcomeText());
    }

    [Theory]
    [InlineData(Runner.Player)]
    [InlineData(Runner.Bot)]
    public void A_runner_over_the_edge_dies_of_the_fall(Runner who)
    {
        StartRace(ShallowCourse());
        Place(who, DropHoles, 0);
        // Behind the platform, in the volume along its rim: away from the exit.
        Vector3 at = Figure(who).Transform.Position;
        // The height is kept and only the place changes, so the rim's volume is met before any
        // fall. The last 1 carries the runner past the gap and into the volume.
        Figure(who).Transform.Position = new Vector3(0f, at.Y, -(5f + LevelGeometry.DeathZoneGap + 1f));
        RunPastTheBody(who);

        AssertDecidedOnce(who, earnedLevel: 0);
        Assert.Equal(DeathCause.Fall, Death(who));
        Assert.Contains("FELL", OutcomeText());
    }

    [Fact]
    public void The_player_walking_off_the_back_edge_falls_into_the_water_and_loses_of_a_fall()
    {
        StartRace(ShallowCourse());
        Disarm();
        HoldOpponent();
        Host.SetKey(Key.S, true);
        // The body turning loose marks the step over the edge. The race is not decided yet; the
        // next wait, for the state to leave Game, covers the fall itself.
        Host.RunUntil(() => !Game.playerRb.IsKinematic, 60 * 4, "the step over the edge");
        Host.SetKey(Key.S, false);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Game, 60 * 3, "the water");
        RunPastTheBody(Runner.Player);
        AssertDecidedOnce(Runner.Player, earnedLevel: 0);
        Assert.Equal(DeathCause.Fall, Game.playerDeath);
    }

    [Fact]
    public void Once_the_player_has_lost_the_opponent_dying_reports_nothing_more()
    {
        StartRace(ShallowCourse());
        Place(Runner.Player, KillHoles, 0);
        // Place has put the opponent on the other platform, so it is brought back to share the
        // player's platform and be struck by the same holes.
        Game.bot.Transform.Position = OnQuarter(KillHoles, 2);
        Host.RunFrames(2);
        for (int k = 0; k < 4; k++) KnockOut(KillHoles, k);
        RunPastTheBody(Runner.Player);
        Host.RunUntil(() => !Game.bot.ActiveSelf, 60 * 2, "the opponent hidden");

        Assert.Equal(DeathCause.Strike, Game.playerDeath);
        // The opponent's own cause and death animation are still recorded after the run is lost;
        // what must not follow is a second outcome or report, which the next check covers.
        Assert.Equal(DeathCause.Strike, Game.botDeath);
        AssertDecidedOnce(Runner.Player, earnedLevel: 0);
        Assert.True(Game.bot.GetComponent<Engine.Animation.Animator>()!.GetBool("isDead"));
    }

    [Theory]
    [InlineData(Runner.Player)]
    [InlineData(Runner.Bot)]
    public void A_loose_runner_landing_on_a_sector_without_a_new_platform_stays_loose(Runner who)
    {
        StartRace(SmallCourse());
        Disarm();
        HoldOpponent();
        // Dropped from above its own platform: no new-platform trigger on the way.
        Figure(who).Transform.Position += new Vector3(0f, 1f, 0f);
        Rigidbody body = Figure(who).GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        Host.RunFrames(60);
        // Landing makes a body kinematic again when the fall flag is up, and the flag comes from a
        // new platform's trigger. This drop met none, so the body rests on the sector but stays
        // loose.
        Assert.False(body.IsKinematic);
        Assert.False(who == Runner.Player ? Game.playerFall : Game.botFall);
        Assert.False(Game.botAgent.Enabled);
        // The range around the platform's centre shows that the runner came to rest on the floor
        // and did not drop through it.
        Assert.InRange(Figure(who).Transform.Position.Y, Game.rolls[0].Transform.Position.Y - 0.1f, Game.rolls[0].Transform.Position.Y + 0.5f);
    }

    [Theory]
    [InlineData(Runner.Player)]
    [InlineData(Runner.Bot)]
    public void A_volume_of_no_hazard_tag_does_nothing_to_a_runner_inside_it(Runner who)
    {
        StartRace(SmallCourse());
        // HoldOpponent is left out here on purpose of the later check that the opponent's agent is
        // still enabled.
        Disarm();
        var volume = new GameObject("Scenery volume");
        volume.Transform.Position = Figure(who).Transform.Position;
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        Host.RunFrames(10);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Equal(DeathCause.None, Death(who));
        Assert.True(Game.playerRb.IsKinematic);
        Assert.True(Game.botRb.IsKinematic);
        Assert.True(Game.botAgent.Enabled);
        Assert.Equal(0, Game.rouletteIndex);
        Assert.True(Circle(who).ActiveSelf);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void After_the_finish_a_new_platform_changes_nothing()
    {
        StartRace(SmallCourse());
        Disarm();
        HoldOpponent();
        Game.end = true;
        Transform entry = Platform(1).Transform.Find("NewPlatform")!;
        // The runners are set one unit either side of the trigger's centre, so both are tested at
        // once without standing in the same spot.
        Game.playerObj.Transform.Position = entry.Position + new Vector3(-1f, 0f, 0f);
        Game.bot.Transform.Position = entry.Position + new Vector3(1f, 0f, 0f);
        Host.RunFrames(3);
        Assert.Equal(0, Game.rouletteIndex);
        Assert.False(Game.playerFall);
        Assert.False(Game.botFall);
    }

    [Fact]
    public void The_opponent_takes_the_way_points_of_the_platform_whose_trigger_it_entered()
    {
        StartRace(SmallCourse());
        Disarm();
        var bms = Bootstrap.GetSystem<BotMovementSystem>();
        RouletteScript second = Platform(1);
        Game.botAgent.Enabled = false;
        Transform old = bms.currentPoint!;

        // The player's index does not matter: the trigger's own platform does.
        Game.bot.Transform.Position = second.Transform.Find("NewPlatform")!.Position;
        Host.RunFrames(2);
        Assert.True(Game.botFall);
        Assert.Same(second.platformPoints, Game.points);
        // The index belongs to the player's progress, so the opponent reaching platform 1 leaves
        // it at 0 while the way points already change.
        Assert.Equal(0, Game.rouletteIndex);
        Host.RunFrames(30);
        // The agent is still off 32 frames after the entry and has to be back within 60 more, so
        // the test pins a wait between arriving and walking on.
        Assert.False(Game.botAgent.Enabled);
        Host.RunUntil(() => Game.botAgent.Enabled, 60, "the agent walking again");
        Assert.Contains(bms.currentPoint, second.platformPoints);
        Assert.NotSame(old, bms.currentPoint);
    }

    [Fact]
    public void A_refused_change_from_the_race_builds_no_second_level_and_subscribes_nothing_twice()
    {
        StartRace(SmallCourse());
        Bootstrap.ChangeGameState(EGamestate.Tie);
        Assert.Equal("Not allowed transition from Game to Tie!", Assert.Single(ErrorLines));
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Host.RunFrames(3);
        Assert.Single(Object.FindObjectsOfType<LevelScript>());
        // One subscription: a zone entered once through physics reports one failure.
        var zone = new GameObject("Zone") { Tag = GameTags.KillZone };
        zone.Transform.Position = Game.playerObj.Transform.Position;
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        Host.RunFrames(3);
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.Single(Analytics.Events, e => e.Status == ProgressionStatus.Fail);
        // The one line is still the refused Tie. A second handler for the zone would ask for Lose
        // again and could add another.
        Assert.Single(ErrorLines);
    }

    [Fact]
    public void Running_forward_drops_the_player_onto_the_next_platform_which_becomes_current()
    {
        StartRace(SmallCourse());
        Disarm();
        RouletteScript second = Platform(1);
        Host.SetKey(Key.W, true);
        Host.RunUntil(() => !Game.playerRb.IsKinematic, 60 * 2, "the fall over the exit");
        Host.SetKey(Key.W, false);
        // The order is fixed: the body turns loose at the exit, the trigger raises playerFall and
        // moves the index on, and the landing makes the body kinematic and lowers the flag.
        Host.RunUntil(() => Game.playerFall, 30, "the new platform's trigger");
        Assert.Equal(1, Game.rouletteIndex);
        Assert.Same(second, Game.currentRoulette);
        Assert.Same(second.rotatingObject, Bootstrap.GetSystem<ChangePlatformSystem>().rotObj);
        Host.RunUntil(() => Game.playerRb.IsKinematic, 60, "the landing");
        Assert.False(Game.playerFall);
        Assert.Equal(DeathCause.None, Game.playerLoose);
        // The tween's length in seconds becomes frames at 60 a second; the cast drops any
        // fraction, and two extra frames make up for that before the camera's position is
        // compared.
        Host.RunFrames((int)(RaceSettings.CameraTween * 60f) + 2);
        Assert.True(Vector3.Distance(second.cameraPoint.Position, Engine.Rendering.Camera.Main!.Transform.Position) < 1e-3f);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Empty(ErrorLines);
    }
}
