/*
 * Checks how the runners react to kill zones, death zones, new platforms and floor sectors, and
 * that the game state, analytics and error log agree with it. Many of the checks are called
 * directly with a bare tagged object from Tagged, since they go by the tag of the transform they
 * get. Other tests let physics do the work, with a real collider or a key held down. Game carries
 * the state they share: the end flag, the fall flags, the current platform index and its way
 * points.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;

namespace Game.Tests.Gameplay;

public class HazardTests : RaceFixture
{
    /// <summary>
    /// The object has a tag but no collider, so physics cannot report it. A test that wants a real
    /// contact has to add one.
    /// </summary>
    private static Transform Tagged(string tag) => new GameObject("Zone " + tag) { Tag = tag }.Transform;

    private static T System<T>() where T : GameSystem => Bootstrap.GetSystem<T>();

    [Fact]
    public void The_player_touching_a_kill_zone_twice_repeats_the_whole_reaction()
    {
        // Two earned levels mean that the third is being played, hence "Level 3" in the events
        // below.
        StartRace(SmallCourse(), earnedLevel: 2);
        Transform zone = Tagged(GameTags.KillZone);
        var check = System<PlayerKillZoneCollisionSystem>();

        check.PlayerKillZoneCollisionCheck(zone);
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.False(Game.botAgent.Enabled);
        Assert.False(Game.playerRb.IsKinematic);
        Assert.True(Game.playerAnimator.GetBool("isDead"));
        Assert.False(Game.playerObj.GetComponent<PlayerComponent>()!.circle.ActiveSelf);
        Assert.Empty(ErrorLines);

        // The check has no guard against a second touch. The state machine refuses Lose to Lose
        // and logs it, but the rest of the reaction runs again, including the analytics event.
        check.PlayerKillZoneCollisionCheck(zone);
        Assert.Equal("Not allowed transition from Lose to Lose!", Assert.Single(ErrorLines));
        // The space before "Lose" is part of the compared text. The winning text in the next test
        // has none.
        var fail = new AnalyticsEvent("progression", null, null, ProgressionStatus.Fail, "Level 3", " Lose 3");
        // The first event was recorded before the deaths, so it is left out of the comparison.
        Assert.Equal(new[] { fail, fail }, Analytics.Events.Skip(1));

        Host.RunFrames((int)(PlayerKillZoneCollisionSystem.HideDelay * 60f) + 2);
        Assert.False(Game.playerObj.ActiveSelf);
    }

    [Fact]
    public void The_opponent_dying_wins_without_advancing_the_progress()
    {
        StartRace(SmallCourse(), earnedLevel: 0);
        System<BotKillZoneCollisionSystem>().BotKillZoneCollisionCheck(Tagged(GameTags.KillZone));

        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        // The win is reported as level 1, that is earned level plus one, but the earned level
        // itself must stay at 0 here.
        Assert.Equal(0, Player.earnedLevel);
        Assert.Equal(new AnalyticsEvent("progression", null, null, ProgressionStatus.Complete, "Level 1", "Win 1"), Analytics.Events[^1]);
        Assert.Contains(Log.Captured, e => e.Message == "Level: 1");
        Assert.True(Game.bot.GetComponent<Engine.Animation.Animator>()!.GetBool("isDead"));
        Assert.False(Game.botRb.IsKinematic);
        Assert.False(Game.botAgent.Enabled);
        // 80 frames are about 1.3 seconds at 60 a second, enough for the dead opponent to be
        // hidden.
        Host.RunFrames(80);
        Assert.False(Game.bot.ActiveSelf);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Checks_ignore_other_tags()
    {
        StartRace(SmallCourse());
        Transform other = Tagged("Untagged");
        System<PlayerKillZoneCollisionSystem>().PlayerKillZoneCollisionCheck(other);
        System<PlayerDeathZoneCollisionSystem>().PlayerDeathZoneCollisionCheck(other);
        System<BotDeathZoneCollisionSystem>().BotDeathZoneCollisionCheck(other);
        System<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(other);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        // A kinematic player and an enabled agent are the normal running state, so none of the
        // four checks has started a fall.
        Assert.True(Game.playerRb.IsKinematic);
        Assert.True(Game.botAgent.Enabled);
        Assert.Equal(0, Game.rouletteIndex);
    }

    [Fact]
    public void After_the_finish_a_new_platform_changes_nothing()
    {
        StartRace(SmallCourse());
        // Set directly, so the flag alone is tested, without the other effects of a finish.
        Game.end = true;
        System<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(Tagged(GameTags.NewPlatform));
        System<BotNewPlatformCollisionSystem>().BotNewPlatformCollisionCheck(Tagged(GameTags.NewPlatform));
        Assert.Equal(0, Game.rouletteIndex);
        Assert.False(Game.playerFall);
        Assert.False(Game.botFall);
    }

    [Fact]
    public void A_sector_hit_while_not_falling_leaves_a_loose_runner_loose()
    {
        StartRace(SmallCourse());
        Transform sector = Game.rolls[0].GetComponent<RouletteScript>()!.sectors[0].Transform;
        // Both runners are loosened by hand while their fall flags stay false. The first pair of
        // checks must then do nothing.
        Game.playerRb.IsKinematic = false;
        Game.botRb.IsKinematic = false;
        Game.botAgent.Enabled = false;
        System<PLayerSectorCollisionSystem>().PlayerSectorCollisionCheck(sector);
        System<BotSectorCollisionSystem>().BotSectorCollisionCheck(sector);
        Assert.False(Game.playerRb.IsKinematic);
        Assert.False(Game.botRb.IsKinematic);
        Assert.False(Game.botAgent.Enabled);

        // The same calls with the flags set now count as landings: bodies kinematic again, agent
        // on, flags cleared.
        Game.playerFall = true;
        Game.botFall = true;
        System<PLayerSectorCollisionSystem>().PlayerSectorCollisionCheck(sector);
        System<BotSectorCollisionSystem>().BotSectorCollisionCheck(sector);
        Assert.True(Game.playerRb.IsKinematic);
        Assert.True(Game.botRb.IsKinematic);
        Assert.True(Game.botAgent.Enabled);
        Assert.False(Game.playerFall || Game.botFall);
    }

    [Fact]
    public void The_opponent_takes_the_way_points_of_the_platform_whose_trigger_it_entered()
    {
        StartRace(SmallCourse());
        var bms = System<BotMovementSystem>();
        RouletteScript second = Game.rolls[1].GetComponent<RouletteScript>()!;
        Game.botAgent.Enabled = false;
        // Kept to show at the end that the opponent was given a new target, not left with the old
        // one.
        Transform old = bms.currentPoint!;

        // The player's index does not matter: the trigger's own platform does.
        System<BotNewPlatformCollisionSystem>().BotNewPlatformCollisionCheck(second.Transform.Find("NewPlatform")!);
        Assert.True(Game.botFall);
        Assert.Same(second.platformPoints, Game.points);
        // The opponent's progress leaves the index alone. It moves when the player enters a
        // platform, as the running test below shows.
        Assert.Equal(0, Game.rouletteIndex);
        // Half a second after the trigger the agent must still be off. It then has up to 60 more
        // frames to come back, so the restart is delayed and not immediate.
        Host.RunFrames(30);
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
        GameObject zone = Tagged(GameTags.KillZone).GameObject;
        // Placed on the player, so the contact comes from physics and passes through the event
        // subscription under test.
        zone.Transform.Position = Game.playerObj.Transform.Position;
        zone.AddComponent<Engine.Physics.BoxCollider>().IsTrigger = true;
        Host.RunFrames(3);
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.Single(Analytics.Events, e => e.Status == ProgressionStatus.Fail);
        // Still the one line from the refused Tie. A second subscription would run the reaction
        // twice and add a "Lose to Lose" line as well as a second failure.
        Assert.Single(ErrorLines);
    }

    [Fact]
    public void Running_forward_drops_the_player_onto_the_next_platform_which_becomes_current()
    {
        StartRace(SmallCourse());
        // Disarmed kill objects strike no sector, so the floor stays whole for the whole run.
        foreach (KillObj k in Object.FindObjectsOfType<KillObj>()) k.canCollide = false;
        RouletteScript second = Game.rolls[1].GetComponent<RouletteScript>()!;
        Host.SetKey(Key.W, true);
        // The body is kinematic while running and turns loose at the exit. The key is released
        // right after, so the player stops being driven forward while it drops.
        Host.RunUntil(() => !Game.playerRb.IsKinematic, 60 * 2, "the fall over the exit");
        Host.SetKey(Key.W, false);
        Host.RunUntil(() => Game.playerFall, 30, "the new platform's trigger");
        Assert.Equal(1, Game.rouletteIndex);
        Assert.Same(second, Game.currentRoulette);
        Assert.Same(second.rotatingObject, Bootstrap.GetSystem<ChangePlatformSystem>().rotObj);
        // Entering the trigger sets playerFall, and touching the floor makes the body kinematic
        // again. The waits follow that order.
        Host.RunUntil(() => Game.playerRb.IsKinematic, 60, "the landing");
        Assert.False(Game.playerFall);
        // The camera moves over CameraTween seconds, so its position is compared after that time
        // plus two frames.
        Host.RunFrames((int)(RaceSettings.CameraTween * 60f) + 2);
        Assert.True(Vector3.Distance(second.cameraPoint.Position, Camera().Position) < 1e-3f);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Empty(ErrorLines);
    }

    private static Transform Camera() => Engine.Rendering.Camera.Main!.Transform;
}
