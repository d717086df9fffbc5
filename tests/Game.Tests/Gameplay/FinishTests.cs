/*
 * Checks what reaching the finish does when either side comes first: who is dropped, who may still
 * pick up dolls, what notice is shown and when the battle begins. Each test calls Start first,
 * which builds the race and fills the trigger and doll fields that the rest of the test reads. The
 * finish systems are then called directly with that trigger, and frames are run to let BattleDelay
 * pass. The two systems depend on each other through Game.end: the first touch ends the race, and
 * the other side's later touch only restores its pickups.
 */
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Game.Tests.Support;
using Source.Scripts;
using Source.Scripts.Systems.Game;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Gameplay;

public class FinishTests : RaceFixture
{
    private static T System<T>() where T : GameSystem => Bootstrap.GetSystem<T>();

    private GameObject _trigger = null!;
    private GameObject[] _dolls = null!;

    /// <summary>The race with a member on each side: the first already on the finish, the second not.</summary>
    private void Start()
    {
        StartRace(SmallCourseWithDolls(4));
        Disarm();
        // Copied before the joins, which take dolls out of Game.dolls. From here on 0 and 1 belong
        // to the player and 2 and 3 to the opponent, with 0 and 2 marked as being on the finish.
        _dolls = Game.dolls.ToArray();
        foreach (GameObject d in _dolls.Take(2)) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in _dolls.Skip(2)) System<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        _dolls[0].GetComponent<Doll>()!.onFinish = true;
        _dolls[2].GetComponent<Doll>()!.onFinish = true;
        _trigger = GameObject.FindWithTag(GameTags.WinPlatformCollider)!;
    }

    /// <summary>
    /// Both conditions are needed: the body is left to physics and the agent no longer steers it. A
    /// member with only one of them changed does not count as dropped.
    /// </summary>
    private static bool Dropped(GameObject member) =>
        !member.GetComponent<Rigidbody>()!.IsKinematic && !member.GetComponent<NavAgent>()!.Enabled;

    [Fact]
    public void The_player_first_ends_the_race_drops_the_rest_and_starts_the_battle_six_seconds_later()
    {
        Start();
        var finish = System<PlayerFinishCollisionSystem>();
        finish.PlayerFinishCollisionCheck(_trigger.Transform);

        Assert.True(Game.end);
        Assert.True(StaticValues.gameEnded);
        Assert.False(finish.canCollide);
        // What decides is onFinish and not the side: 1 and 3 fall, although 1 belongs to the
        // winner, and 2 stays, although its runner lost.
        Assert.False(Dropped(_dolls[0]));
        Assert.True(Dropped(_dolls[1]));
        Assert.False(Dropped(_dolls[2]));
        Assert.True(Dropped(_dolls[3]));
        // The losing runner gets the same treatment as a dropped member, while the winner's body
        // stays kinematic.
        Assert.False(Game.botAgent.Enabled);
        Assert.False(Game.botRb.IsKinematic);
        Assert.True(Game.playerRb.IsKinematic);
        Assert.All(Game.rolls, r => Assert.False(r.ActiveSelf));
        Assert.False(Game.playerObj.GetComponent<PlayerComponent>()!.circle.ActiveSelf);
        Assert.False(Game.bot.GetComponent<BotComponent>()!.circle.ActiveSelf);
        Assert.False(Game.bot.GetComponent<BotComponent>()!.canClimb);
        Assert.True(Game.playerObj.GetComponent<PlayerComponent>()!.canClimb);
        // The finish brings its own set of points into Game.points; the opponent's movement picks
        // its next target from there after landing.
        Assert.Same(GameObject.FindWithTag(GameTags.FinishPlatform)!.GetComponent<RouletteScript>()!.platformPoints, Game.points);
        Assert.Same(_trigger.GetComponent<FinishPlatform>()!.deathCollider, finish.death);

        // The opponent's later touch only gives it back its pickups.
        System<BotFinishCollisionSystem>().BotFinishCollisionCheck(_trigger.Transform);
        Assert.True(Game.bot.GetComponent<BotComponent>()!.canClimb);
        // No pending SetKinematic call means that the late touch did not start the opponent's own
        // finish sequence on top of the player's.
        Assert.False(System<BotFinishCollisionSystem>().IsInvoking(nameof(BotFinishCollisionSystem.SetKinematic)));

        // Stops five frames short of the delay and then goes three past it, so the start of the
        // battle is pinned to a window of eight frames.
        Host.RunFrames((int)(PlayerFinishCollisionSystem.BattleDelay * 60f) - 5);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Host.RunFrames(8);
        Assert.Equal(EGamestate.Battle, Bootstrap.GetCurrentGamestate());
        Assert.True(finish.death.ActiveSelf);
    }

    [Fact]
    public void The_opponent_first_drops_the_player_and_stops_its_direct_pickups_until_it_touches_the_finish()
    {
        Start();
        var finish = System<BotFinishCollisionSystem>();
        finish.BotFinishCollisionCheck(_trigger.Transform);

        Assert.True(Game.end);
        Assert.False(Game.playerRb.IsKinematic);
        // When the player comes first this agent is switched off; here the opponent is the winner
        // and keeps walking.
        Assert.True(Game.botAgent.Enabled, "the opponent's navigation is left alone");
        Assert.False(Game.playerObj.GetComponent<PlayerComponent>()!.canClimb);
        Assert.True(Game.bot.GetComponent<BotComponent>()!.canClimb);
        Assert.True(Dropped(_dolls[1]));
        Assert.True(Dropped(_dolls[3]));
        Assert.False(Dropped(_dolls[2]));

        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(_trigger.Transform);
        Assert.True(Game.playerObj.GetComponent<PlayerComponent>()!.canClimb);
        // The late touch gives back canClimb but must leave canCollide true, since that flag goes
        // false only when the player's own finish sequence runs.
        Assert.True(System<PlayerFinishCollisionSystem>().canCollide, "the player's finish never fired");

        // The opponent's finish is timed with the player system's constant, so the battle must
        // come no later here than after a win by the player.
        Host.RunFrames((int)(PlayerFinishCollisionSystem.BattleDelay * 60f) + 3);
        Assert.Equal(EGamestate.Battle, Bootstrap.GetCurrentGamestate());
        Assert.True(finish.death.ActiveSelf);
        Assert.Empty(ErrorLines);
    }

    [Theory]
    [InlineData(true, PlayerFinishCollisionSystem.FirstText)]
    [InlineData(false, BotFinishCollisionSystem.FirstText)]
    public void Who_reached_the_finish_first_is_said_until_the_battle_starts(bool playerFirst, string said)
    {
        Start();
        Engine.UI.Text notice = System<PlayerFinishCollisionSystem>().finishNotice!;
        // Both systems hold the same text object, so whichever side wins, there is one notice to
        // show and to hide.
        Assert.Same(notice, System<BotFinishCollisionSystem>().finishNotice);
        Assert.False(notice.GameObject.ActiveSelf);
        if (playerFirst) System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(_trigger.Transform);
        else System<BotFinishCollisionSystem>().BotFinishCollisionCheck(_trigger.Transform);
        Host.RunFrames(60);
        Assert.True(notice.GameObject.ActiveInHierarchy);
        Assert.Equal(said, notice.Value);

        // 60 of the frames since the touch have already run, so the limit of seven seconds is
        // counted from there and leaves room beyond the delay.
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle, 60 * 7, "the battle");
        Assert.False(notice.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_battle_asked_for_after_a_death_is_refused_with_the_machines_line()
    {
        Start();
        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(_trigger.Transform);
        // The death comes while the battle is already scheduled, and that request is not
        // withdrawn. When it falls due, the state machine refuses it, stays in Lose and writes
        // exactly one error line.
        System<PlayerKillZoneCollisionSystem>().PlayerKillZoneCollisionCheck(new GameObject("Zone") { Tag = GameTags.KillZone }.Transform);
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Host.RunFrames((int)(PlayerFinishCollisionSystem.BattleDelay * 60f) + 3);
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.Equal("Not allowed transition from Lose to Battle!", Assert.Single(ErrorLines));
    }

    [Fact]
    public void After_the_finish_the_runners_land_firmly_on_the_finish_floor_and_not_before()
    {
        Start();
        Transform floor = GameObject.FindWithTag(GameTags.FinishPlatform)!.Transform.Find("DollFloor")!;
        // Freed by hand to look like a falling runner. As the race has not ended yet, touching the
        // finish floor must leave the body as it is.
        Game.playerRb.IsKinematic = false;
        System<PlayerDollFCollisionSysytem>().PlayerDollFCollisionCheck(floor);
        Assert.False(Game.playerRb.IsKinematic);

        // This touch ends the race, which is what lets the floor checks take effect. The opponent
        // won and is not dropped, so its body and agent are set by hand to give its landing
        // something to restore.
        System<BotFinishCollisionSystem>().BotFinishCollisionCheck(_trigger.Transform);
        Game.botRb.IsKinematic = false;
        Game.botAgent.Enabled = false;
        System<PlayerDollFCollisionSysytem>().PlayerDollFCollisionCheck(floor);
        System<BotDollFCollisionSystem>().BotDollFCollisionCheck(floor);
        Assert.True(Game.playerRb.IsKinematic);
        Assert.True(Game.botRb.IsKinematic);
        Assert.True(Game.botAgent.Enabled);
        // After landing, the opponent must be heading for one of the current points, which the
        // finish touch has switched to those of the finish platform.
        Assert.Contains(System<BotMovementSystem>().currentPoint, Game.points);
    }
}
