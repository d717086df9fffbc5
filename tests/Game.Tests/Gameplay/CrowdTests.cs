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

    private GameObject[] StartWithDolls(int n)
    {
        StartRace(SmallCourseWithDolls(n));
        Disarm();
        return Game.dolls.ToArray();
    }

    private void PlayerTakes(GameObject doll) => System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(doll.Transform);

    private void BotTakes(GameObject doll) => System<BotDollCollisionSystem>().BotDollCollisionCheck(doll.Transform);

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

        Assert.Equal(d, Game.playerTeammates);
        Assert.Empty(Game.dolls);
        Assert.Equal(3, Game.activeDolls);
        Assert.All(d, doll =>
        {
            Assert.Equal(GameTags.PlayerTeammate, doll.Tag);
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
        BotTakes(d[1]);
        TextMesh botLabel = player.plusText.GetComponentInChildren<TextMesh>(includeInactive: true)!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), botLabel.Color);
        PlayerTakes(d[0]);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), botLabel.Color);

        var labels = Object.FindObjectsOfType<FloatingLabel>();
        Assert.Equal(2, labels.Count);
        Assert.Equal(Game.playerObj.Transform.Position, labels[1].Transform.Position);
        Assert.Contains(Object.FindObjectsOfType<Puff>(), p => p.Transform.Position == d[0].Transform.Position + new Vector3(0f, 1.5f, 0f));
        Assert.Equal("2", System<BotDollCollisionSystem>().dollsCount.Value);
        Host.RunFrames(90);
        Assert.Empty(Object.FindObjectsOfType<FloatingLabel>());
        Assert.Empty(Object.FindObjectsOfType<Puff>());
    }

    [Fact]
    public void A_runner_without_climb_passes_idle_dolls_while_its_members_still_recruit()
    {
        GameObject[] d = StartWithDolls(2);
        PlayerTakes(d[0]);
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
        d[1].Transform.Position = d[0].Transform.Position + new Vector3(0.2f, 0f, 0f);
        Host.RunFrames(3);
        Assert.Equal(3, Game.dolls.Count);

        BotTakes(d[2]);
        d[2].GetComponent<NavAgent>()!.Enabled = false;
        d[2].Transform.Position = d[0].Transform.Position;
        Host.RunFrames(3);
        Assert.Equal(new[] { d[2], d[0], d[1] }, Game.botTeammates);
        Assert.Empty(Game.dolls);
    }

    private int _drowned;

    /// <summary>A kill zone of the dolls' tag, away from the course and from the other dolls, and the doll put into it.</summary>
    private void Drown(GameObject doll)
    {
        _drowned++;
        var water = new GameObject("Water") { Tag = GameTags.DollKillZone };
        water.AddComponent<BoxCollider>().IsTrigger = true;
        water.Transform.Position = doll.Transform.Position + new Vector3(-6f, 0f, -4f * _drowned);
        doll.GetComponent<NavAgent>()!.Enabled = false;
        doll.Transform.Position = water.Transform.Position;
        Host.RunFrames(3);
    }

    [Fact]
    public void A_member_in_a_kill_zone_during_the_race_dies_and_leaves_its_crowd_its_label_and_the_join_count()
    {
        GameObject[] d = StartWithDolls(3);
        PlayerTakes(d[0]);
        PlayerTakes(d[2]);
        BotTakes(d[1]);
        Text count = System<PlayerDollCollisionSystem>().dollsCount;
        Assert.Equal("3", count.Value);
        Drown(d[0]);

        Assert.True(d[0].GetComponent<Animator>()!.GetBool("isDead"));
        Assert.Equal(new[] { d[2] }, Game.playerTeammates);
        Assert.Equal("2", count.Value);
        Assert.Equal("2", System<BotDollCollisionSystem>().dollsCount.Value);
        Assert.Equal(2, Game.activeDolls);
        Assert.Equal(new[] { d[1] }, Game.botTeammates);
        Host.RunFrames((int)(PlayerKillZoneCollisionSystem.HideDelay * 60f) + 2);
        Assert.False(d[0].ActiveSelf);
        Assert.True(d[1].ActiveSelf);
    }

    [Fact]
    public void The_count_labels_start_at_1_the_runner_always_counted()
    {
        StartWithDolls(1);
        Assert.Equal("1", System<PlayerDollCollisionSystem>().dollsCount.Value);
        Assert.Equal("1", System<BotDollCollisionSystem>().dollsCount.Value);
    }

    /// <summary>The floating labels in view that read text.</summary>
    private static List<FloatingLabel> Shown(string text) =>
        Object.FindObjectsOfType<FloatingLabel>().Where(l => l.label.Text == text).ToList();

    [Fact]
    public void Members_lost_to_the_water_together_show_one_minus_label_by_their_runner_and_a_later_join_shows_plus_1_again()
    {
        GameObject[] d = StartWithDolls(4);
        PlayerTakes(d[0]);
        PlayerTakes(d[1]);
        PlayerTakes(d[2]);
        BotTakes(d[3]);
        Host.RunFrames(60);
        Assert.Empty(Object.FindObjectsOfType<FloatingLabel>());

        Drown(d[0]);
        FloatingLabel one = Assert.Single(Shown("\u22121"));
        Assert.Equal(JoinLabel.Player, one.label.Color.WithAlpha(1f));
        Vector3 runner = Game.playerObj.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(runner.X, runner.Z), new Vector2(one.Transform.Position.X, one.Transform.Position.Z)) < 0.01f, "the label shows over the runner");
        Drown(d[1]);
        // The second loss adds up on the label still in view.
        Assert.Same(one, Assert.Single(Shown("\u22122")));
        Assert.Empty(Shown("\u22121"));
        Assert.Equal("2", System<PlayerDollCollisionSystem>().dollsCount.Value);
        Assert.Equal("2", System<BotDollCollisionSystem>().dollsCount.Value);

        Host.RunFrames(90);
        Drown(d[3]);
        FloatingLabel bot = Assert.Single(Shown("\u22121"));
        Assert.Equal(JoinLabel.Bot, bot.label.Color.WithAlpha(1f));
        Host.RunFrames(90);
        // A pooled copy comes back as a join's "+1", not with the loss it last showed.
        GameObject idle = Object.Instantiate(d[2], d[2].Transform.Position + new Vector3(0f, 0f, 30f), Quaternion.Identity);
        idle.Tag = GameTags.Doll;
        PlayerTakes(idle);
        Assert.Single(Shown("+1"));
        Assert.Empty(Shown("\u22121"));
    }

    /// <summary>
    /// A real strike under members walking to their runner: they start on quarter 2 of a platform (0 has drop holes,
    /// 1 kill holes), the runner stands on the opposite quarter, the water lies close under the course. The members
    /// drop through the hole and drown.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(1, 4)]
    public void A_strike_that_costs_members_shows_minus_N_by_their_runner_and_the_label_follows_each_loss_at_once(int platform, int struck)
    {
        LevelFile level = SmallCourseWithDolls(struck + 1);
        level.waterPos = new Vector3(0f, -6.5f, 10f);
        StartRace(level);
        Disarm();
        HoldOpponent();
        GameObject[] d = Game.dolls.ToArray();
        foreach (GameObject doll in d) PlayerTakes(doll);
        RouletteScript roulette = Game.rolls[platform].GetComponent<RouletteScript>()!;
        float standing = Game.playerObj.Transform.Position.Y - Game.rolls[0].Transform.Position.Y;
        Vector3 OnQuarter(int k, float inset)
        {
            Vector3 p = roulette.sectors[k].Transform.Parent!.TransformPoint(new Vector3(inset, 0f, inset));
            return new Vector3(p.X, Game.rolls[platform].Transform.Position.Y + standing, p.Z);
        }
        Game.playerObj.Transform.Position = OnQuarter(0, 2.5f);
        // The last member stands by its runner; the others on the far quarter, which is struck as they set off.
        d[^1].Transform.Position = OnQuarter(0, 1.5f);
        Host.RunFrames(60);
        Assert.Empty(Object.FindObjectsOfType<FloatingLabel>());
        // Put there with their navigation off (it would take them back to where it was leading them), then on again.
        for (int i = 0; i < struck; i++)
        {
            d[i].GetComponent<NavAgent>()!.Enabled = false;
            d[i].Transform.Position = OnQuarter(2, 1.5f + 0.5f * i);
        }
        Host.RunFrames(1);
        for (int i = 0; i < struck; i++) d[i].GetComponent<NavAgent>()!.Enabled = true;
        Host.RunFrames(3);
        Text count = System<PlayerDollCollisionSystem>().dollsCount;
        Assert.Equal((struck + 2).ToString(), count.Value);

        Object.FindObjectsOfType<KillObj>()[0].Kill(roulette.sectors[2]);
        int frames = 0;
        while (Game.playerTeammates.Count > 1 && frames++ < 60 * 4)
        {
            Host.RunFrames(1);
            Assert.Equal((Game.playerTeammates.Count + 1).ToString(), count.Value);
        }
        Assert.Equal(new[] { d[^1] }, Game.playerTeammates);
        FloatingLabel loss = Assert.Single(Object.FindObjectsOfType<FloatingLabel>());
        Assert.Equal("\u2212" + struck, loss.label.Text);
        Assert.Equal(JoinLabel.Player, loss.label.Color.WithAlpha(1f));
        Vector3 runner = Game.playerObj.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(runner.X, runner.Z), new Vector2(loss.Transform.Position.X, loss.Transform.Position.Z)) < 0.01f, "the label shows over the runner");
        Assert.Equal(EGamestate.Game, Bootstrap.GetCurrentGamestate());
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void After_the_finish_a_member_that_falls_into_the_water_stays_listed_and_alive_and_an_idle_doll_still_drowns()
    {
        GameObject[] d = StartWithDolls(3);
        PlayerTakes(d[0]);
        BotTakes(d[1]);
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

    [Fact]
    public void A_doll_falls_through_a_death_zone_and_walks_again_after_landing_on_a_new_floor()
    {
        GameObject[] d = StartWithDolls(1);
        Doll doll = d[0].GetComponent<Doll>()!;
        // Past the first platform's exit, over the second one.
        d[0].Transform.Position = LevelGeometry.SpawnPosition + new Vector3(0f, 0f, 7.5f);
        var zone = new GameObject("Edge") { Tag = GameTags.DeathZone };
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.Transform.Position = d[0].Transform.Position;
        Host.RunFrames(2);
        Assert.False(doll.rb.IsKinematic);
        Assert.False(doll.agent.Enabled);

        // Falling onto the second platform: through its entry trigger onto its floor.
        Host.RunUntil(() => doll.fall, 120, "the new platform's trigger");
        Host.RunUntil(() => !doll.fall, 120, "the landing");
        Assert.True(doll.rb.IsKinematic);
        Assert.True(doll.agent.Enabled);
        Assert.False(doll.onFinish);
    }
}
