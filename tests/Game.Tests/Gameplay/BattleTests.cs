/*
 * Drives the battle that ends a race, from the finish contact to the outcome screen, and checks
 * what the running game then shows. A test sets up a race, recruits dolls by calling the collision
 * checks directly, and either stops there or calls the finish check and steps frames until the
 * state is Battle. That state has two phases: a gathering while battleStarted is false, when the
 * runners are not yet in the teammate lists, and the fight, when they are. The lists in Game are
 * live and shared with the systems under test, so tests copy what they need to compare later.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Storage;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;

namespace Game.Tests.Gameplay;

public class BattleTests : RaceFixture
{
    /// <summary>
    /// Shorthand for fetching a running system. Inside this class the name System now means this
    /// method, so the namespace of that name needs a global:: prefix in expressions.
    /// </summary>
    private static T System<T>() where T : GameSystem => Bootstrap.GetSystem<T>();

    /// <summary>A race with crowds of the given sizes that went straight to the battle.</summary>
    private MoveCroudSystem StartBattle(int playerCrowd, int botCrowd, int earnedLevel = 0, int idle = 0)
    {
        // The course gets exactly as many dolls as are asked for. The first playerCrowd go to the
        // player, the next botCrowd to the opponent, and the idle ones at the end stay
        // unrecruited.
        StartRace(SmallCourseWithDolls(playerCrowd + botCrowd + idle), earnedLevel);
        Disarm();
        // Works on a copy, so the split by Take and Skip stays the same whatever recruiting does
        // to Game.dolls.
        GameObject[] dolls = Game.dolls.ToArray();
        foreach (GameObject d in dolls.Take(playerCrowd)) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls.Skip(playerCrowd).Take(botCrowd)) System<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        // Every member counts as already on the finish, so none is dropped.
        foreach (GameObject d in dolls) d.GetComponent<Doll>()!.onFinish = true;
        GameObject finish = GameObject.FindWithTag(GameTags.WinPlatformCollider)!;
        // The finish check is called by hand instead of steering the runner onto the platform. It
        // does not enter the battle at once, hence the frames run after it, 420 at most.
        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(finish.Transform);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle, 60 * 7, "the battle");
        return System<MoveCroudSystem>();
    }

    /// <summary>
    /// What was true at the moment of each state change. The event count shows whether a report was
    /// sent before or after the change, and the level shows whether it had been raised yet. xUnit
    /// builds a new instance for each test, so the list starts empty.
    /// </summary>
    private readonly List<(EGamestate State, int Events, int Level)> _changes = new();

    /// <summary>The line under the title of the outcome screen that is open.</summary>
    private static string OutcomeText() => Object.FindObjectOfType<OutcomeLine>()!.line.Value;

    /// <summary>
    /// Call it after StartBattle: subscribed earlier, it would also record the change to Battle,
    /// and the tests that expect a single entry would fail.
    /// </summary>
    private void WatchChanges() => Bootstrap.OnStateChangedEvent += s => _changes.Add((s, Analytics.Events.Count, Player.earnedLevel));

    [Fact]
    public void The_crowds_gather_and_no_outcome_comes_in_the_two_gathering_seconds()
    {
        MoveCroudSystem battle = StartBattle(0, 0);
        // The Battle state is entered before the fight begins; both runners are still walking to
        // their gathering points.
        Assert.False(battle.battleStarted);
        Assert.True(Game.playerObj.GetComponent<Engine.Navigation.NavAgent>()!.Enabled);
        Assert.Equal(battle.playerPoint.Position, Game.playerObj.GetComponent<Engine.Navigation.NavAgent>()!.Destination);
        Assert.Equal(battle.botPoint.Position, Game.botAgent.Destination);
        // After 60 frames the battle must still be open, and the fight must start within 70 more.
        // At 60 frames a second that is 130 frames, the two seconds of gathering and a little
        // slack.
        Host.RunFrames(60);
        Assert.Equal(EGamestate.Battle, Bootstrap.GetCurrentGamestate());
        Host.RunUntil(() => battle.battleStarted, 70, "the fight");
        // No dolls were recruited, so the one entry on each side is the runner, which joins its
        // own list only when the fight starts.
        Assert.Equal(new[] { Game.playerObj }, Game.playerTeammates);
        Assert.Equal(new[] { Game.bot }, Game.botTeammates);
        Assert.Equal(GameTags.PlayerTeammate, Game.playerObj.Tag);
        Assert.Equal(GameTags.BotTeammate, Game.bot.Tag);
        Assert.True(Game.playerObj.GetComponent<Collider>()!.IsTrigger);
    }

    /// <summary>Members around their runner, standing on the finish, in rings.</summary>
    private static void Around(IReadOnlyList<GameObject> members, Vector3 runner)
    {
        for (int i = 0; i < members.Count; i++)
        {
            // Six to a ring, by integer division: members 0 to 5 stand 0.9 out, 60 degrees apart,
            // which puts neighbours 0.9 from each other. Member 6 opens the next ring at 0.9 + 0.6
            // = 1.5, turned by 0.5 radians so that it does not stand straight behind member 0.
            float radius = 0.9f + 0.6f * (i / 6), angle = i * MathF.PI / 3f + (i / 6) * 0.5f;
            members[i].GetComponent<Doll>()!.onFinish = true;
            members[i].Transform.Position = runner + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void On_every_level_the_crowds_gather_without_a_removal_before_the_fight(int earnedLevel)
    {
        // No course is passed, so the race runs on the level that belongs to earnedLevel and not
        // on the small course.
        StartRace(earnedLevel: earnedLevel);
        Disarm();
        const int crowd = 10;
        GameObject[] dolls = Game.dolls.Take(2 * crowd).ToArray();
        foreach (GameObject d in dolls.Take(crowd)) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls.Skip(crowd)) System<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        // Where the race leaves them: the player come down from the last roulette onto the middle of the fighting
        // ground, the opponent just come down by its first way point, where it wanders until the fight.
        RouletteScript finish = GameObject.FindWithTag(GameTags.FinishPlatform)!.GetComponent<RouletteScript>()!;
        Vector3 centre = GameObject.FindWithTag(GameTags.BattlePoint)!.Transform.Position, wayPoint = finish.platformPoints[0].Position;
        Game.playerObj.Transform.Position = centre;
        // The agent is switched off before the runner is placed by hand, so that the position set
        // here is the one the gathering starts from.
        Game.botAgent.Enabled = false;
        Game.bot.Transform.Position = wayPoint + Vector3.UnitY;
        Around(dolls.Take(crowd).ToArray(), centre);
        Around(dolls.Skip(crowd).ToArray(), wayPoint);
        Host.RunFrames(2);
        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(GameObject.FindWithTag(GameTags.WinPlatformCollider)!.Transform);

        MoveCroudSystem? battle = null;
        // The counts of the previous check. Only drops are added up, so going from 10 to 9 and
        // back to 10 leaves removed at 1, while the runner joining its list at the start of the
        // fight, 10 to 11, adds nothing.
        int players = Game.playerTeammates.Count, bots = Game.botTeammates.Count, removed = 0;
        Host.RunUntil(() =>
        {
            // A late recruit may join; nobody may leave.
            removed += Math.Max(0, players - Game.playerTeammates.Count) + Math.Max(0, bots - Game.botTeammates.Count);
            players = Game.playerTeammates.Count;
            bots = Game.botTeammates.Count;
            // The system is asked for only once the state is Battle, and then kept. Until then
            // battle is null and the pattern below is simply false.
            if (Bootstrap.GetCurrentGamestate() == EGamestate.Battle) battle ??= System<MoveCroudSystem>();
            return battle is { battleStarted: true };
        }, 60 * 10, "the fight");
        Assert.Equal(0, removed);
        // Backs up the count: a doll that left between two checks while another joined would not
        // show in the list sizes, but it would be inactive here.
        Assert.All(dolls, d => Assert.True(d.ActiveSelf));
    }

    [Fact]
    public void Two_runners_alone_end_in_a_tie_once_both_stood_on_the_battle_point_for_a_while()
    {
        MoveCroudSystem battle = StartBattle(0, 0);
        // Within one unit of the battle point, height included.
        bool Near(GameObject g) => Vector3.Distance(g.Transform.Position, battle.battlePoint.Position) < 1f;
        Host.RunUntil(() => battle.battleStarted && Near(Game.playerObj) && Near(Game.bot), 60 * 30, "both on the point");
        // The wait is timed from the first frame on which both runners are near, not from the
        // start of the fight, since the walk to the point takes its own time.
        float gathered = Time.TimeSinceStart;
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Battle, 60 * 5, "the end of the battle");
        Assert.Equal(EGamestate.Tie, Bootstrap.GetCurrentGamestate());
        Assert.Contains("BRING MORE DOLLS", OutcomeText());
        // The margin is about three frames early and six late, because the moment the test sees
        // both as near need not be the very frame on which the game starts its count.
        Assert.InRange(Time.TimeSinceStart - gathered, MoveCroudSystem.StandoffSeconds - 0.05f, MoveCroudSystem.StandoffSeconds + 0.1f);
        Assert.Equal(0, Player.earnedLevel);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_bigger_crowd_wins_the_fight_one_for_one_and_the_level_is_on_disk_before_any_button()
    {
        // With the runners that makes four fighters against two.
        MoveCroudSystem battle = StartBattle(3, 1, earnedLevel: 4);
        WatchChanges();
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Battle, 60 * 30, "the end of the battle");

        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        Assert.Empty(Game.botTeammates);
        // Each contact cost each side one fighter: two of the player's four are left.
        Assert.Equal(2, Game.playerTeammates.Count);
        var (state, events, level) = Assert.Single(_changes);
        Assert.Equal(EGamestate.Win, state);
        // On a win the report goes out before the state changes: it is already the last event when
        // the listener runs. Levels are counted from zero inside and from one outside, so
        // earnedLevel 4 is reported as level 5.
        Assert.Equal(new AnalyticsEvent("progression", null, null, ProgressionStatus.Complete, "Level 5", "Win 5"), Analytics.Events[events - 1]);
        // The listener still sees the old level; it is raised only after this call, which is why
        // the next line reads 5.
        Assert.Equal(4, level);
        Assert.Equal(5, Player.earnedLevel);
        Assert.Equal("LEVEL 6 UNLOCKED!", OutcomeText());
        // The file maps each key to an object whose "s" holds the value as a string. The saved
        // data is JSON inside that string, so it is compared as text, exact to the character.
        using (var saved = global::System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFolder.Path, "prefs.json"))))
            Assert.Equal("{\"earnedLevel\":5}", saved.RootElement.GetProperty(PlayerDataInstaller.saveKey).GetProperty("s").GetString());
        // More frames on the outcome screen must not count the same win twice.
        Host.RunFrames(30);
        Assert.Equal(5, Player.earnedLevel);
    }

    /// <summary>Puts each fighter of the crowd on a spot of its own, in a row dz from the battle point.</summary>
    private static void Spread(List<GameObject> crowd, Vector3 battlePoint, float dz)
    {
        // Fighters stand 1.5 apart along x, the first at -12 and the ninth at 0. The largest army
        // here, 16 members with a spare and a runner, ends at 13.5. Rows at 8 and -8 keep the
        // sides 16 apart, so nobody meets before the pile is made.
        for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = battlePoint + new Vector3(-12f + 1.5f * i, 0f, dz);
    }

    /// <summary>
    /// Fighters piled on one point meet in one physics step: the player's side first lies there, then the opponent's
    /// comes onto it. The members named come first in their lists; a side's runner is the last entry of its list.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1, false, 1, 1, EGamestate.Battle)]
    [InlineData(2, false, 1, false, 1, 1, EGamestate.Battle)]
    [InlineData(16, false, 1, false, 1, 1, EGamestate.Battle)]
    [InlineData(1, false, 16, false, 1, 1, EGamestate.Battle)]
    // A runner carries no battle handler: it is removed and removes nobody.
    [InlineData(0, true, 3, false, 1, 0, EGamestate.Battle)]
    // Equal armies, runners and all: every fighter goes, and that is a win.
    [InlineData(3, true, 3, true, 4, 4, EGamestate.Win)]
    public void A_contact_costs_each_side_one_fighter_however_many_are_piled_on_the_point(
        int playerMembers, bool playerRunner, int botMembers, bool botRunner, int playerLoss, int botLoss, EGamestate after)
    {
        // Outside the pile each side keeps a fighter, unless the whole army is piled.
        int spare = after == EGamestate.Win ? 0 : 1;
        // A side whose list runs empty would end the battle, so the spare keeps the state at
        // Battle. For one member a side this gives two dolls and a runner, three fighters; in the
        // Win row there is no spare and all four fighters are piled.
        MoveCroudSystem battle = StartBattle(playerMembers + spare, botMembers + spare);
        Host.RunUntil(() => battle.battleStarted, 3 * 60, "the fight");
        // These are the game's own lists, which shrink as fighters are removed. That is why the
        // sizes are noted as numbers further down and the piles are copied with ToList.
        List<GameObject> players = Game.playerTeammates, bots = Game.botTeammates;
        Assert.Equal(playerMembers + spare + 1, players.Count);
        Assert.Equal(botMembers + spare + 1, bots.Count);
        // Stops the march, so that only the positions set below bring fighters together.
        battle.move = false;
        Vector3 point = battle.battlePoint.Position;
        Spread(players, point, 8f);
        Spread(bots, point, -8f);
        Host.RunFrames(2);
        int p0 = players.Count, b0 = bots.Count;

        List<GameObject> Pile(List<GameObject> crowd, int members, bool runner) =>
            crowd.Take(members).Concat(runner ? new[] { crowd[^1] } : Array.Empty<GameObject>()).ToList();
        // Must be taken while the lists are still whole: the runner is found as the last entry,
        // and removals would shift the others. With three members and the runner out of four,
        // entries 0 to 2 and entry 3 are taken, nobody twice.
        List<GameObject> playerPile = Pile(players, playerMembers, playerRunner), botPile = Pile(bots, botMembers, botRunner);
        // The player's pile gets two frames to settle on the point alone, so the contacts all
        // begin when the opponent's pile arrives.
        foreach (GameObject f in playerPile) f.Transform.Position = point;
        Host.RunFrames(2);
        foreach (GameObject f in botPile) f.Transform.Position = point;
        Host.RunFrames(3);

        Assert.Equal(p0 - playerLoss, players.Count);
        Assert.Equal(b0 - botLoss, bots.Count);
        // The loss inside the pile equals the loss from the whole list, so none of the fighters
        // spread out beside it was touched.
        Assert.Equal(playerLoss, playerPile.Count(f => !f.ActiveSelf));
        Assert.Equal(botLoss, botPile.Count(f => !f.ActiveSelf));
        // One effect for each removal, nothing for the contacts that came to nothing.
        Assert.Equal(playerLoss + botLoss, Object.FindObjectsOfType<Puff>().Count(e => Vector3.Distance(e.Transform.Position, point + Vector3.UnitY) < 0.01f));
        Assert.Equal(after, Bootstrap.GetCurrentGamestate());
        Assert.Empty(ErrorLines);
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(9, 12)]
    public void Through_the_fight_the_labels_count_the_fighters_left_and_the_bars_stay_shares_of_them(int playerCrowd, int botCrowd)
    {
        MoveCroudSystem battle = StartBattle(playerCrowd, botCrowd);
        var bars = System<Source.Scripts.Systems.Game.StickmansBarSystem>();
        Engine.UI.Text playerCount = System<PlayerDollCollisionSystem>().dollsCount, botCount = System<BotDollCollisionSystem>().dollsCount;
        // The labels count the runner from the start, although it is not listed yet: 4 recruited
        // dolls show as 5.
        Assert.Equal(((playerCrowd + 1).ToString(), (botCrowd + 1).ToString()), (playerCount.Value, botCount.Value));
        var seen = new List<(string, string)>();
        var shares = new HashSet<float>();
        // One entry is added for each frame of the fight, so the size of seen doubles as a limit
        // of 1800 fight frames.
        while (Bootstrap.GetCurrentGamestate() == EGamestate.Battle && seen.Count < 60 * 30)
        {
            Host.RunFrames(1);
            // While they gather the runners are not listed yet and are counted on top.
            int runners = battle.battleStarted ? 0 : 1;
            Assert.Equal((Game.playerTeammates.Count + runners).ToString(), playerCount.Value);
            Assert.Equal((Game.botTeammates.Count + runners).ToString(), botCount.Value);
            if (!battle.battleStarted) continue;
            int listed = Game.playerTeammates.Count + Game.botTeammates.Count;
            // When both lists are empty there is nothing to take a share of, so the bars are not
            // checked.
            if (listed > 0)
            {
                Assert.Equal(1f, bars.fillAmountP + bars.fillAmountB, 5);
                shares.Add(bars.fillAmountP);
            }
            seen.Add((playerCount.Value, botCount.Value));
        }
        // The crowds in the data must differ in size. Equal ones would make won false and expect a
        // loss, whereas armies that wipe each other out give a win.
        bool won = playerCrowd > botCrowd;
        Assert.Equal(won ? EGamestate.Win : EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.Equal("0", won ? botCount.Value : playerCount.Value);
        // Pairs of labels are compared, not single values. If the 5 against 3 of the first row
        // fall one for one, they pass through (5, 3), (4, 2), (3, 1) and (2, 0).
        Assert.True(seen.Distinct().Count() >= 3, "the labels went down during the fight");
        // The bars run in the battle too: their shares move as fighters fall, not stay at the race's last.
        Assert.True(shares.Count >= 3, $"the bars showed {shares.Count} share(s) through the fight");
    }

    [Fact]
    public void A_runner_without_a_crowd_is_counted_1_through_the_battle_until_it_is_removed()
    {
        MoveCroudSystem battle = StartBattle(0, 2);
        Engine.UI.Text playerCount = System<PlayerDollCollisionSystem>().dollsCount;
        Assert.Equal("1", playerCount.Value);
        int frames = 0;
        while (Bootstrap.GetCurrentGamestate() == EGamestate.Battle && frames++ < 60 * 30)
        {
            Host.RunFrames(1);
            // The condition covers the whole "or": the label reads 1 while the runner is listed,
            // and also during the gathering, when it is not listed yet but still counts.
            Assert.Equal(Game.playerTeammates.Contains(Game.playerObj) || !battle.battleStarted ? "1" : "0", playerCount.Value);
        }
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.Equal("0", playerCount.Value);
    }

    /// <summary>
    /// Real crowds on a level file: each gathered round its runner as the race leaves it, the player's come down onto
    /// the middle of the finish, the opponent's by its first way point.
    /// </summary>
    private MoveCroudSystem GatheredBattle(int earnedLevel, int playerCrowd, int botCrowd)
    {
        StartRace(earnedLevel: earnedLevel);
        Disarm();
        // Take does not fail when there are too few dolls; the opponent's crowd would just come
        // out smaller. The level used must therefore hold at least playerCrowd + botCrowd of them,
        // 32 for the largest case.
        GameObject[] dolls = Game.dolls.Take(playerCrowd + botCrowd).ToArray();
        foreach (GameObject d in dolls.Take(playerCrowd)) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls.Skip(playerCrowd)) System<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        RouletteScript finish = GameObject.FindWithTag(GameTags.FinishPlatform)!.GetComponent<RouletteScript>()!;
        Vector3 centre = GameObject.FindWithTag(GameTags.BattlePoint)!.Transform.Position, wayPoint = finish.platformPoints[0].Position;
        Game.playerObj.Transform.Position = centre;
        Game.botAgent.Enabled = false;
        Game.bot.Transform.Position = wayPoint;
        Around(dolls.Take(playerCrowd).ToArray(), centre);
        Around(dolls.Skip(playerCrowd).ToArray(), wayPoint);
        // Two frames let the new positions take effect before the finish check starts the battle.
        Host.RunFrames(2);
        // As its landing on the finish floor leaves it.
        Game.playerRb.IsKinematic = true;
        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(GameObject.FindWithTag(GameTags.WinPlatformCollider)!.Transform);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle, 60 * 7, "the battle");
        return System<MoveCroudSystem>();
    }

    /// <summary>
    /// Smallest distance between two fighters of a side, measured on the ground plane without
    /// height. With fewer than two fighters it returns float.MaxValue, which drops out of the Min
    /// where the results are collected.
    /// </summary>
    private static float ClosestOfOneSide(List<GameObject> side)
    {
        float closest = float.MaxValue;
        for (int i = 0; i < side.Count; i++)
            for (int j = i + 1; j < side.Count; j++)
            {
                Vector3 a = side[i].Transform.Position, b = side[j].Transform.Position;
                closest = MathF.Min(closest, new Vector2(a.X - b.X, a.Z - b.Z).Length());
            }
        return closest;
    }

    [Theory]
    [InlineData(0, 8, 8)]
    [InlineData(1, 12, 8)]
    [InlineData(2, 8, 13)]
    [InlineData(5, 16, 16)]
    public void With_eight_or_more_a_side_the_sides_meet_fighter_by_fighter_for_a_second_or_more(int earnedLevel, int playerCrowd, int botCrowd)
    {
        MoveCroudSystem battle = GatheredBattle(earnedLevel, playerCrowd, botCrowd);
        Host.RunUntil(() => battle.battleStarted, 3 * 60, "the fight");
        // Gathered round their runners, one by one.
        Assert.True(ClosestOfOneSide(Game.playerTeammates) > 0.55f, $"the player's crowd stands {ClosestOfOneSide(Game.playerTeammates)} apart");
        Assert.True(ClosestOfOneSide(Game.botTeammates) > 0.55f, $"the opponent's crowd stands {ClosestOfOneSide(Game.botTeammates)} apart");

        // Where each fighter, runners included, stood at the end of the last frame. A removed
        // fighter's effect is looked for near this spot.
        var last = Game.playerTeammates.Concat(Game.botTeammates).ToDictionary(f => f, f => f.Transform.Position);
        // A negative first means nobody has fallen yet. marched is the clock at the start of the
        // fight.
        float first = -1f, marched = Time.TimeSinceStart;
        float closest = float.MaxValue;
        int removals = 0;
        while (Bootstrap.GetCurrentGamestate() == EGamestate.Battle && Time.TimeSinceStart < 120f)
        {
            Host.RunFrames(1);
            // Loops over a copy, because the body updates entries and removes them from the
            // dictionary.
            foreach (var (fighter, at) in last.ToArray())
            {
                if (fighter.ActiveSelf)
                {
                    last[fighter] = fighter.Transform.Position;
                    continue;
                }
                // Its effect shows over where it was switched off, which is where it stood at the last frame or on
                // its way from there onto the point.
                removals++;
                // Forgetting the fighter makes sure it is counted once and not again on every
                // later frame.
                last.Remove(fighter);
                if (first < 0f) first = Time.TimeSinceStart;
                Vector3 near = at + Vector3.UnitY;
                // The effect may lie as far from the last known spot as a fighter marches in one
                // frame, a sixtieth of a second, plus 0.01 for rounding.
                Assert.Contains(Object.FindObjectsOfType<Puff>(), p => Vector3.Distance(p.Transform.Position, near) < MoveCroudSystem.MarchSpeed / 60f + 0.01f);
            }
            // Once they have opened out from their agents' spacing to the march's.
            if (Bootstrap.GetCurrentGamestate() == EGamestate.Battle && Time.TimeSinceStart - marched > 0.3f)
                closest = MathF.Min(closest, MathF.Min(ClosestOfOneSide(Game.playerTeammates), ClosestOfOneSide(Game.botTeammates)));
        }
        Assert.NotEqual(EGamestate.Battle, Bootstrap.GetCurrentGamestate());
        Assert.True(Time.TimeSinceStart - first >= 1f, $"the fight took {Time.TimeSinceStart - first:F2} s from the first removal");
        // One for one, the smaller crowd takes as many with it: 12 against 8 gives at least 16
        // removals. The runners are left out of the bound, since a runner removes nobody.
        Assert.True(removals >= 2 * Math.Min(playerCrowd, botCrowd));
        Assert.True(closest > 0.8f, $"two fighters of one side came {closest} near each other");
        // For equal crowds the state is compared with itself, so either outcome passes; that the
        // battle has ended was checked above.
        Assert.Equal(playerCrowd > botCrowd ? EGamestate.Win : playerCrowd < botCrowd ? EGamestate.Lose : Bootstrap.GetCurrentGamestate(), Bootstrap.GetCurrentGamestate());
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void The_march_and_the_hold_on_the_finish_allocate_nothing_a_frame()
    {
        MoveCroudSystem battle = GatheredBattle(0, 12, 12);
        // A few calls during the gathering get one-time allocations out of the way before anything
        // is measured.
        for (int i = 0; i < 5; i++)
        {
            battle.OnFixedUpdate();
            battle.OnUpdate();
        }
        Host.RunUntil(() => battle.battleStarted, 3 * 60, "the fight");
        // The march runs other code than the gathering, so it gets its own first call before the
        // count is read.
        battle.OnUpdate();
        // The runtime's running total for this thread alone, so only differences matter and tests
        // on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Frames of the march without physics between them, so nobody is removed.
        for (int i = 0; i < 200; i++) battle.OnUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // With move off, the second measurement covers the fixed update while the fighters hold
        // their places.
        battle.move = false;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) battle.OnFixedUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Members_dropped_at_the_finish_sink_to_the_seabed_stay_listed_and_fly_onto_the_battle_point_to_fight()
    {
        StartRace(SmallCourseWithDolls(3));
        Disarm();
        GameObject[] dolls = Game.dolls.ToArray();
        System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(dolls[0].Transform);
        System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(dolls[1].Transform);
        System<BotDollCollisionSystem>().BotDollCollisionCheck(dolls[2].Transform);
        // Only the opponent's member is marked as being on the finish. The player's two are left
        // unmarked, which is what makes the finish check drop them.
        dolls[2].GetComponent<Doll>()!.onFinish = true;
        GameObject[] sunk = { dolls[0], dolls[1] };
        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(GameObject.FindWithTag(GameTags.WinPlatformCollider)!.Transform);
        float water = Game.level.GetComponent<LevelScript>()!.waterPos.Y;
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle, 60 * 7, "the battle");

        Assert.All(sunk, m =>
        {
            Assert.True(m.ActiveSelf);
            Assert.Contains(m, Game.playerTeammates);
            // The sunk members rest between two and four units below the water's surface.
            Assert.InRange(m.Transform.Position.Y, water - 4f, water - 2f);
            // Being dropped is not a death: the member stays active, listed and counted, and does
            // not play the dying animation.
            Assert.False(m.GetComponent<Animator>()!.GetBool("isDead"));
        });
        Assert.Equal("3", System<PlayerDollCollisionSystem>().dollsCount.Value);

        MoveCroudSystem battle = System<MoveCroudSystem>();
        Host.RunUntil(() => battle.battleStarted, 3 * 60, "the fight");
        // The two sunk members and the runner, which has just been listed.
        Assert.Equal(3, Game.playerTeammates.Count);
        var closest = sunk.ToDictionary(m => m, _ => float.MaxValue);
        // Each list opens with the height at the start of the fight, so the rise from the seabed
        // is part of what is checked.
        var heights = sunk.ToDictionary(m => m, m => new List<float> { m.Transform.Position.Y });
        while (Bootstrap.GetCurrentGamestate() == EGamestate.Battle && Time.TimeSinceStart < 60f)
        {
            Host.RunFrames(1);
            foreach (GameObject m in sunk)
            {
                // A removed member no longer moves, so sampling stops with its last active frame.
                if (!m.ActiveSelf) continue;
                closest[m] = MathF.Min(closest[m], Vector3.Distance(m.Transform.Position, battle.battlePoint.Position));
                heights[m].Add(m.Transform.Position.Y);
            }
        }
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        // Straight up onto the point, nothing holding them: each rose all the way and fought there.
        Assert.All(sunk, m => Assert.InRange(closest[m], 0f, 1f));
        // Sorting must change nothing, which means that the height never falls from one frame to
        // the next; equal heights in a row are allowed.
        Assert.All(sunk, m => Assert.Equal(heights[m].OrderBy(y => y), heights[m]));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_removed_fighter_is_switched_off_and_leaves_the_effect_one_above_where_it_stood()
    {
        StartBattle(1, 1);
        // The battle is still in its gathering phase, so the list holds only the recruited member
        // and entry 0 cannot be the runner.
        GameObject enemy = Game.botTeammates[0];
        // Noted before the removal. No frame runs between the removal and the check, so the
        // effect's position can be compared exactly, without a tolerance.
        Vector3 at = enemy.Transform.Position;
        Bootstrap.GetSystem<Source.Scripts.Systems.Battle.PlayerTeammateCollisionSystem>().PlayerTeammateCollisionCheck(enemy.Transform);
        Assert.False(enemy.ActiveSelf);
        Assert.DoesNotContain(enemy, Game.botTeammates);
        Assert.Contains(Object.FindObjectsOfType<Puff>(), p => p.Transform.Position == at + Vector3.UnitY);
        // A fighter of its own side is no target.
        GameObject friend = Game.playerTeammates[0];
        Bootstrap.GetSystem<Source.Scripts.Systems.Battle.PlayerTeammateCollisionSystem>().PlayerTeammateCollisionCheck(friend.Transform);
        Assert.True(friend.ActiveSelf);
    }

    [Fact]
    public void A_member_who_joined_during_the_battle_and_an_enemy_runner_cannot_remove_each_other_so_it_ends_in_a_tie()
    {
        // The extra doll is on the course but in nobody's crowd, so both runners set out alone.
        StartBattle(0, 0, idle: 1);
        // An idle doll recruited on the way to the gathering point: listed, but it carries no battle handler.
        GameObject late = GameObject.FindGameObjectsWithTag(GameTags.Doll).First();
        Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(late.Transform);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Battle, 60 * 40, "the end of the battle");
        Assert.Equal(EGamestate.Tie, Bootstrap.GetCurrentGamestate());
        // The late member and the runner on one side, the enemy runner on the other. Neither side
        // can remove a fighter, so the battle ends by standoff with everyone still listed.
        Assert.Equal(2, Game.playerTeammates.Count);
        Assert.Single(Game.botTeammates);
    }

    [Fact]
    public void A_smaller_crowd_loses_and_the_loss_is_reported_after_the_change()
    {
        StartBattle(0, 2, earnedLevel: 1);
        WatchChanges();
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Battle, 60 * 30, "the end of the battle");
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        var (state, events, _) = Assert.Single(_changes);
        Assert.Equal(EGamestate.Lose, state);
        // The text must match to the character, including the space before Lose. earnedLevel 1 is
        // reported as level 2.
        Assert.Equal(new AnalyticsEvent("progression", null, null, ProgressionStatus.Fail, "Level 2", " Lose 2"), Analytics.Events[^1]);
        // When the listener ran there was one event fewer than now, so a loss is reported after
        // the change, unlike a win, which is reported before it.
        Assert.Equal(Analytics.Events.Count - 1, events);
        Assert.Equal(1, Player.earnedLevel);
        Assert.Contains("CROWD WAS BIGGER", OutcomeText());
    }

    [Fact]
    public void Armies_that_empty_in_the_same_frame_give_a_win()
    {
        MoveCroudSystem battle = StartBattle(1, 1);
        Host.RunUntil(() => battle.battleStarted, 3 * 60, "the fight");
        // Emptying the lists directly skips the contacts, so that both sides are empty when the
        // next frame looks at them.
        Game.playerTeammates.Clear();
        Game.botTeammates.Clear();
        Host.RunFrames(1);
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        // It counts as a full win: the level goes from 0 to 1.
        Assert.Equal(1, Player.earnedLevel);
    }

    [Fact]
    public void A_win_after_the_battle_cheers_the_survivors_and_lets_the_confetti_go()
    {
        StartBattle(2, 0);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Battle, 60 * 30, "the end of the battle");
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        Assert.True(Game.playerAnimator.GetBool("isHappy"));
        // The lists still hold the survivors after the battle, so the cheering can be read from
        // them.
        Assert.All(Game.playerTeammates, m => Assert.True(m.GetComponent<Animator>()!.GetBool("isHappy")));
        FinishPlatform finish = GameObject.FindWithTag(GameTags.WinPlatformCollider)!.GetComponent<FinishPlatform>()!;
        Assert.All(finish.Confetti, c => Assert.True(c.ActiveSelf));
        Host.RunFrames(10);
        // Active confetti objects alone do not prove that anything is drawn, so after ten frames
        // there must be renderers beneath the first one.
        Assert.NotEmpty(finish.Confetti[0].GetComponentsInChildren<Engine.Rendering.MeshRenderer>());
    }

    [Fact]
    public void A_win_because_the_opponent_fell_says_the_same_level_comes_again_and_a_fall_says_what_to_try()
    {
        StartRace(SmallCourse(), earnedLevel: 2);
        // A bare object with the tag is enough, because the check is called directly with its
        // transform and no physics is involved.
        var zone = new GameObject("Zone") { Tag = GameTags.KillZone };
        System<BotKillZoneCollisionSystem>().BotKillZoneCollisionCheck(zone.Transform);
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        Assert.Equal("YOUR RIVAL FELL: LEVEL 3 COMES AGAIN, WIN ITS BATTLE TO GO ON", OutcomeText());
        // This win does not raise earnedLevel. It stays 2, shown as level 3, which is why the text
        // announces that same level again.
        Assert.Equal(2, Player.earnedLevel);

        // A second race in the same test starts the state afresh, so the Lose below belongs to
        // this race and not to the win above.
        StartRace(SmallCourse());
        System<PlayerKillZoneCollisionSystem>().PlayerKillZoneCollisionCheck(new GameObject("Zone") { Tag = GameTags.KillZone }.Transform);
        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        // A kill zone that is no quarter's hole, touched with nothing taking the footing before, is the water.
        Assert.Contains("FELL OFF THE EDGE", OutcomeText());
    }

    [Fact]
    public void A_death_in_the_race_is_acted_out_by_both_crowds()
    {
        StartRace(SmallCourseWithDolls(4));
        Disarm();
        GameObject[] dolls = Game.dolls.ToArray();
        foreach (GameObject d in dolls.Take(2)) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls.Skip(2)) System<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        // The player falls while the race is still on, so the crowds react without a battle ever
        // having begun.
        System<PlayerKillZoneCollisionSystem>().PlayerKillZoneCollisionCheck(new GameObject("Zone") { Tag = GameTags.KillZone }.Transform);

        Assert.Equal(EGamestate.Lose, Bootstrap.GetCurrentGamestate());
        Assert.True(Game.bot.GetComponent<Animator>()!.GetBool("isHappy"));
        Assert.All(dolls.Skip(2), m => Assert.True(m.GetComponent<Animator>()!.GetBool("isHappy")));
        Assert.All(dolls.Take(2), m => Assert.True(m.GetComponent<Animator>()!.GetBool("isDead")));
        FinishPlatform finish = GameObject.FindWithTag(GameTags.WinPlatformCollider)!.GetComponent<FinishPlatform>()!;
        // The confetti belongs to a win of the player's and stays off, although the opponent's
        // side is cheering.
        Assert.All(finish.Confetti, c => Assert.False(c.ActiveSelf));
    }
}
