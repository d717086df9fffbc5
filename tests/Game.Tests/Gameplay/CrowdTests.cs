/*
 * Checks how idle dolls become members of a side, how the count labels follow, and what water,
 * death zones and falls do to them. Most tests start a small course and call the collision systems
 * directly through the small helpers; others put objects in contact and let frames run so that
 * physics reports the touch. The state they share sits in Game: a joining doll leaves the idle
 * list for one side's teammate list, and activeDolls counts it. The race has to be started before
 * a helper is used, since they look up systems and tagged objects of the running scene.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

public class CrowdTests : RaceFixture
{
    private static T System<T>() where T : GameSystem => Bootstrap.GetSystem<T>();

    /// <summary>
    /// Returns a copy in starting order. Game.dolls shrinks as dolls join, so indexes into the live
    /// list would shift during a test.
    /// </summary>
    private GameObject[] StartWithDolls(int n)
    {
        StartRace(SmallCourseWithDolls(n));
        Disarm();
        return Game.dolls.ToArray();
    }

    private void PlayerTakes(GameObject doll) => System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(doll.Transform);

    private void BotTakes(GameObject doll) => System<BotDollCollisionSystem>().BotDollCollisionCheck(doll.Transform);

    /// <summary>
    /// The chain route: a member brings in a doll through the system on the tagged scene object,
    /// without passing the runner's own collision check. That is why it still works when the
    /// runner's canClimb is off.
    /// </summary>
    private static void Recruits(GameObject member, GameObject doll) =>
        GameObject.FindWithTag(GameTags.TDCS)!.GetComponent<TeammateDollCollisionSystem>()!.AddToTeam(member, doll);

    [Fact]
    public void A_direct_join_then_a_chain_join_then_a_direct_join_count_2_3_4_the_runner_always_counted()
    {
        GameObject[] d = StartWithDolls(3);
        Text count = Bootstrap.GetSystem<PlayerDollCollisionSystem>().dollsCount;

        PlayerTakes(d[0]);
        Assert.Equal("2", count.Value);
        Recruits(d[0], d[1]);
        Assert.Equal("3", count.Value);
        PlayerTakes(d[2]);
        Assert.Equal("4", count.Value);

        // Both routes append to the same list in order of joining. Three members give activeDolls
        // 3 but a label of 4, because only the label includes the runner.
        Assert.Equal(d, Game.playerTeammates);
        Assert.Empty(Game.dolls);
        Assert.Equal(3, Game.activeDolls);
        Assert.All(d, doll =>
        {
            Assert.Equal(GameTags.PlayerTeammate, doll.Tag);
            // This holds for d[1] too, which was recruited by d[0]: a chained doll follows the
            // runner and not the member that brought it in.
            Assert.Same(Game.playerObj.Transform, doll.GetComponent<Doll>()!.target);
            Assert.Same(Materials.PlayerBody, doll.GetComponent<Doll>()!.mesh.Material);
        });
    }

    [Fact]
    public void A_join_shows_its_label_in_the_crowd_colour_over_the_runner_and_its_puff_over_the_doll()
    {
        GameObject[] d = StartWithDolls(2);
        var player = System<PlayerDollCollisionSystem>();
        Host.RunFrames(1);
        // The opponent's join comes first on purpose. The same text object turns red here and blue
        // after the player's join, which shows that the colour is set again on each join and not
        // left over from the last one.
        BotTakes(d[1]);
        TextMesh botLabel = player.plusText.GetComponentInChildren<TextMesh>(includeInactive: true)!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), botLabel.Color);
        PlayerTakes(d[0]);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), botLabel.Color);

        var labels = Object.FindObjectsOfType<FloatingLabel>();
        Assert.Equal(2, labels.Count);
        // Index 1 is taken to be the later label, the player's, so this relies on the search
        // listing the opponent's label first.
        Assert.Equal(Game.playerObj.Transform.Position, labels[1].Transform.Position);
        Assert.Contains(Object.FindObjectsOfType<Puff>(), p => p.Transform.Position == d[0].Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.Equal("2", System<BotDollCollisionSystem>().dollsCount.Value);
        // At 60 frames a second this is one and a half seconds, by which time both effects must
        // have removed themselves.
        Host.RunFrames(90);
        Assert.Empty(Object.FindObjectsOfType<FloatingLabel>());
        Assert.Empty(Object.FindObjectsOfType<Puff>());
    }

    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(1f, true)]
    [InlineData(1.3f, false)]
    public void A_runner_takes_an_idle_figure_it_brushes_past_but_not_one_it_passes_by(float gap, bool joins)
    {
        LevelFile level = SmallCourse();
        // A single idle doll on the first platform. The gap is added along Z while the runner
        // moves along X, so it is the closest distance between centres; the cases place the reach
        // between 1 and 1.3.
        level.platforms[0].dolls = new[] { new Vector2(0f, 2f) };
        StartRace(level);
        Disarm();
        HoldOpponent();
        GameObject doll = Game.dolls.Single();
        Vector3 d = doll.Transform.Position;
        Game.playerRb.Position = new Vector3(d.X - 2.5f, Game.playerRb.Position.Y, d.Z + gap);
        Host.RunFrames(1);

        // Straight past it along x, centres gap apart at the nearest.
        Host.SetKey(Engine.Input.Key.D, true);
        Host.RunFrames(60);
        Host.SetKey(Engine.Input.Key.D, false);
        Host.RunFrames(2);

        // Without this check the 1.3 case could pass merely because the runner never got as far as
        // the doll.
        Assert.True(Game.playerRb.Position.X > d.X + 1.5f, "the runner went past the figure");
        Assert.Equal(joins, Game.playerTeammates.Contains(doll));
        Assert.Equal(joins ? GameTags.PlayerTeammate : GameTags.Doll, doll.Tag);
        Assert.Equal(!joins, Game.dolls.Contains(doll));
    }

    [Fact]
    public void A_runner_without_climb_passes_idle_dolls_while_its_members_still_recruit()
    {
        GameObject[] d = StartWithDolls(2);
        PlayerTakes(d[0]);
        // The flag blocks only the runner's direct pickup; the member's recruiting below has to
        // succeed while it is still off.
        Game.playerObj.GetComponent<PlayerComponent>()!.canClimb = false;
        PlayerTakes(d[1]);
        Assert.Equal(GameTags.Doll, d[1].Tag);
        Recruits(d[0], d[1]);
        Assert.Equal(GameTags.PlayerTeammate, d[1].Tag);
        Assert.Equal(2, Game.playerTeammates.Count);
    }

    [Fact]
    public void An_idle_doll_touched_by_both_runners_in_one_step_joins_one_crowd()
    {
        GameObject[] d = StartWithDolls(1);
        Vector3 at = d[0].Transform.Position;
        Game.botAgent.Enabled = false;
        // Both runners stand 0.3 from the doll on opposite sides, so both touches fall into the
        // same physics step. The sum asserted below leaves open which side gets the doll, but a
        // double join would give 2.
        Game.playerObj.Transform.Position = at + new Vector3(-0.3f, 0f, 0f);
        Game.bot.Transform.Position = at + new Vector3(0.3f, 0f, 0f);
        Host.RunFrames(3);
        Assert.Equal(1, Game.playerTeammates.Count + Game.botTeammates.Count);
        Assert.Equal(1, Game.activeDolls);
        Assert.Empty(Game.dolls);
    }

    [Fact]
    public void Idle_dolls_touching_each_other_change_nothing_but_a_member_recruits_through_contact()
    {
        GameObject[] d = StartWithDolls(3);
        // At 0.2 apart the two idle dolls touch, yet all three must still be idle after the
        // frames. The pair stays in place for the second half, where one touch by a member has to
        // bring in both.
        d[1].Transform.Position = d[0].Transform.Position + new Vector3(0.2f, 0f, 0f);
        Host.RunFrames(3);
        Assert.Equal(3, Game.dolls.Count);

        BotTakes(d[2]);
        d[2].GetComponent<NavAgent>()!.Enabled = false;
        d[2].Transform.Position = d[0].Transform.Position;
        Host.RunFrames(3);
        // The order shows the chain: d[2] was taken directly, then d[0], on which it was placed,
        // then d[1], which lies beside d[0].
        Assert.Equal(new[] { d[2], d[0], d[1] }, Game.botTeammates);
        Assert.Empty(Game.dolls);
    }

    /// <summary>
    /// Counts the Drown calls of one test; xUnit builds a new instance for each test, so it starts
    /// at zero. It pushes each new water zone 4 further along Z from its doll: -4, then -8, then
    /// -12.
    /// </summary>
    private int _drowned;

    /// <summary>A kill zone of the dolls' tag, away from the course and from the other dolls, and the doll put into it.</summary>
    private void Drown(GameObject doll)
    {
        _drowned++;
        var water = new GameObject("Water") { Tag = GameTags.DollKillZone };
        water.AddComponent<BoxCollider>().IsTrigger = true;
        water.Transform.Position = doll.Transform.Position + new Vector3(-6f, 0f, -4f * _drowned);
        // The agent goes off before the move so that it does not steer the doll out of the zone.
        // The three frames afterwards let the trigger contact be reported.
        doll.GetComponent<NavAgent>()!.Enabled = false;
        doll.Transform.Position = water.Transform.Position;
        Host.RunFrames(3);
    }

    [Fact]
    public void The_count_labels_start_at_1_the_runner_always_counted()
    {
        StartWithDolls(1);
        Assert.Equal("1", System<PlayerDollCollisionSystem>().dollsCount.Value);
        Assert.Equal("1", System<BotDollCollisionSystem>().dollsCount.Value);
    }

    /// <summary>
    /// A real strike under members walking to their runner: they start on quarter 2 of a platform (0 has drop holes,
    /// 1 kill holes), their runner stands on the opposite quarter, the water lies close under the course. The members
    /// drop through the hole into the water, sink, and fly back; all the while they are listed and counted.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(true, 1, 3)]
    [InlineData(false, 0, 2)]
    [InlineData(false, 1, 4)]
    public void Members_struck_into_the_water_stay_listed_and_counted_and_fly_back_to_their_runner(bool playerSide, int platform, int struck)
    {
        // One doll more than will be struck: the last one waits beside its runner and must never
        // be reported as away.
        LevelFile level = SmallCourseWithDolls(struck + 1);
        level.waterPos = new Vector3(0f, -6.5f, 10f);
        StartRace(level);
        Disarm();
        HoldOpponent();
        GameObject[] d = Game.dolls.ToArray();
        foreach (GameObject doll in d)
        {
            if (playerSide) PlayerTakes(doll);
            else BotTakes(doll);
        }
        GameObject runner = playerSide ? Game.playerObj : Game.bot;
        List<GameObject> crowd = playerSide ? Game.playerTeammates : Game.botTeammates;
        Text count = playerSide ? System<PlayerDollCollisionSystem>().dollsCount : System<BotDollCollisionSystem>().dollsCount;
        RouletteScript roulette = Game.rolls[platform].GetComponent<RouletteScript>()!;
        // The height of a standing runner above its roulette, measured once from the player on the
        // first platform and then reused for either platform.
        float standing = Game.playerObj.Transform.Position.Y - Game.rolls[0].Transform.Position.Y;
        // Moves the same inset along both local axes of the quarter's parent and keeps only X and
        // Z of the result. The height comes from the platform plus the standing height.
        Vector3 OnQuarter(int k, float inset)
        {
            Vector3 p = roulette.sectors[k].Transform.Parent!.TransformPoint(new Vector3(inset, 0f, inset));
            return new Vector3(p.X, Game.rolls[platform].Transform.Position.Y + standing, p.Z);
        }
        runner.Transform.Position = OnQuarter(0, 2.5f);
        // The player, when not the runner here, keeps off the struck quarter on its own platform.
        if (!playerSide) Game.playerObj.Transform.Position = Game.rolls[0].GetComponent<RouletteScript>()!.sectors[0].Transform.Parent!.TransformPoint(new Vector3(3f, standing, 1f));
        // The last member stands by its runner; the others on the far quarter, which is struck as they set off.
        d[^1].Transform.Position = OnQuarter(0, 1.5f);
        Host.RunFrames(60);
        // The agents are off while the members are moved, get one frame at the new place, and only
        // then go on again, so that they set off from there. Insets grow by 0.5, for example 1.5,
        // 2, 2.5 and 3 for four members, which keeps them from being stacked.
        for (int i = 0; i < struck; i++)
        {
            d[i].GetComponent<NavAgent>()!.Enabled = false;
            d[i].Transform.Position = OnQuarter(2, 1.5f + 0.5f * i);
        }
        Host.RunFrames(1);
        for (int i = 0; i < struck; i++) d[i].GetComponent<NavAgent>()!.Enabled = true;
        Host.RunFrames(3);
        // The members number struck + 1 and the label also counts the runner, so three struck
        // members give "5".
        string shown = (struck + 2).ToString();
        Assert.Equal(shown, count.Value);

        DollKillZoneCollision water = System<DollKillZoneCollision>();
        // Takes the kill object that belongs to the chosen platform's roulette and strikes quarter
        // 2, where the members have just set off.
        Object.FindObjectsOfType<KillObj>().First(k => k.Transform.IsChildOf(roulette.Transform)).Kill(roulette.sectors[2]);
        var sank = new HashSet<GameObject>();
        int frames = 0;
        // Allows 480 frames, eight seconds. The list, the count and the label are checked in each
        // frame, so even a brief removal fails. The loop ends early once all struck members have
        // been away and none is away any more.
        while (frames++ < 60 * 8)
        {
            Host.RunFrames(1);
            Assert.Equal(d, crowd);
            Assert.Equal(struck + 1, Game.activeDolls);
            Assert.Equal(shown, count.Value);
            Assert.All(d, m => Assert.True(m.ActiveSelf));
            // The character is the minus sign U+2212, not a hyphen. A floating label starting with
            // it would announce a loss, and none may appear while the members are only away.
            Assert.DoesNotContain(Object.FindObjectsOfType<FloatingLabel>(), l => l.label.Text.StartsWith('\u2212'));
            sank.UnionWith(d.Where(water.IsAway));
            if (sank.Count == struck && !d.Any(water.IsAway)) break;
        }
        Assert.Equal(d.Take(struck).ToHashSet(), sank);
        Assert.DoesNotContain(d[^1], sank);
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Vector3 at = runner.Transform.Position;
        for (int i = 0; i < struck; i++)
        {
            Vector3 m = d[i].Transform.Position;
            // Horizontal distance and height are judged apart, so a member hanging above or below
            // its runner does not pass as being back.
            Assert.True(Vector2.Distance(new Vector2(m.X, m.Z), new Vector2(at.X, at.Z)) < 1.5f && MathF.Abs(m.Y - at.Y) < 0.3f, $"member {i} is back by its runner ({m} by {at})");
            Assert.True(d[i].GetComponent<NavAgent>()!.Enabled, "and follows it again");
            Assert.True(d[i].GetComponent<Rigidbody>()!.IsKinematic);
            Assert.False(d[i].GetComponent<Animator>()!.GetBool("isDead"));
        }
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void An_idle_doll_in_the_water_drowns_and_leaves_the_idle_list_while_a_member_beside_it_stays()
    {
        GameObject[] d = StartWithDolls(2);
        PlayerTakes(d[0]);
        Drown(d[0]);
        Drown(d[1]);
        Assert.Equal(new[] { d[0] }, Game.playerTeammates);
        Assert.Empty(Game.dolls);
        // Only the member is counted here. The idle doll never entered activeDolls, so its
        // drowning must not lower the number.
        Assert.Equal(1, Game.activeDolls);
        Assert.True(d[1].GetComponent<Animator>()!.GetBool("isDead"));
        Assert.False(d[0].GetComponent<Animator>()!.GetBool("isDead"));
        // HideDelay is in seconds, so it is turned into frames at 60 a second, with two more so
        // that rounding does not stop just short of the hiding.
        Host.RunFrames((int)(PlayerKillZoneCollisionSystem.HideDelay * 60f) + 2);
        Assert.True(d[0].ActiveSelf);
        Assert.False(d[1].ActiveSelf);
    }

    [Fact]
    public void After_the_finish_a_member_that_falls_into_the_water_stays_listed_and_alive_and_an_idle_doll_still_drowns()
    {
        GameObject[] d = StartWithDolls(3);
        PlayerTakes(d[0]);
        BotTakes(d[1]);
        // Sets only the flag. Going through a finish check would also drop members and schedule
        // the battle, which would disturb the lists and states checked here.
        Game.end = true;
        Drown(d[0]);
        Drown(d[1]);
        Drown(d[2]);

        Assert.Equal(new[] { d[0] }, Game.playerTeammates);
        Assert.Equal(new[] { d[1] }, Game.botTeammates);
        Assert.Equal("2", System<PlayerDollCollisionSystem>().dollsCount.Value);
        Assert.False(d[0].GetComponent<Animator>()!.GetBool("isDead"));
        Assert.True(d[2].GetComponent<Animator>()!.GetBool("isDead"));
        Host.RunFrames((int)(PlayerKillZoneCollisionSystem.HideDelay * 60f) + 2);
        Assert.True(d[0].ActiveSelf);
        Assert.True(d[1].ActiveSelf);
        Assert.False(d[2].ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    [InlineData(20f)]
    public void A_doll_falls_through_a_death_zone_and_walks_again_after_landing_on_a_new_floor(float higher)
    {
        // The extra height of 0, 8 or 20 lengthens the fall, so the doll meets the lower floor at
        // different speeds and a fast one has more chance to sink in.
        GameObject[] d = StartWithDolls(1);
        Doll doll = d[0].GetComponent<Doll>()!;
        // Past the first platform's exit, over the second one.
        d[0].Transform.Position = LevelGeometry.SpawnPosition + new Vector3(0f, higher, 7.5f);
        // The zone is created exactly where the doll stands, so the contact comes within the next
        // frames. It must hand the doll over to physics: body no longer kinematic, agent off.
        var zone = new GameObject("Edge") { Tag = GameTags.DeathZone };
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.Transform.Position = d[0].Transform.Position;
        Host.RunFrames(2);
        Assert.False(doll.rb.IsKinematic);
        Assert.False(doll.agent.Enabled);

        // Falling onto the second platform: through its entry trigger onto its floor.
        Host.RunUntil(() => doll.fall, 120, "the new platform's trigger");
        // The order of the two waits matters: fall is also false before the entry trigger is
        // reached, so this wait on its own could return while the doll is still in the air.
        Host.RunUntil(() => !doll.fall, 120, "the landing");
        Assert.True(doll.rb.IsKinematic);
        Assert.True(doll.agent.Enabled);
        Assert.False(doll.onFinish);
        // However fast the fall, it walks on with its feet on the floor's top, not inside the floor.
        // The second roulette lies 2.8 under the first.
        Assert.Equal(LevelGeometry.SpawnPosition.Y - 2.8f, d[0].Transform.Position.Y, 0.01f);
        // The body has to agree with the transform; correcting the height of only one of them
        // would leave the doll in two places.
        Assert.Equal(d[0].Transform.Position.Y, doll.rb.Position.Y, 0.01f);
    }
}
