/*
 * Checks how the two crowd bars follow each side's share of the recruited dolls. Joins are made by
 * calling the collision systems directly, after which StickmansBarSystem works out the target
 * shares and moves the bars by coroutine at 0.1 per second. At 60 frames a second one step is
 * 1/600, which is the tolerance used for settled bars. Two tests start GainWidth themselves to
 * look at a single bar.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts.Systems.Game;
using Tabrel;

namespace Game.Tests.Gameplay;

public class BarTests : RaceFixture
{
    private StickmansBarSystem StartBars(int dolls)
    {
        StartRace(SmallCourseWithDolls(dolls));
        Disarm();
        HoldOpponent();
        return Bootstrap.GetSystem<StickmansBarSystem>();
    }

    [Fact]
    public void Before_the_first_join_the_bars_stay_and_then_slide_at_a_tenth_per_second()
    {
        StickmansBarSystem bars = StartBars(2);
        // Indexing a copy keeps d[0] and d[1] fixed whatever a join does to Game.dolls.
        GameObject[] d = Game.dolls.ToArray();
        bars.playerBar.FillAmount = 0f;
        bars.botBar.FillAmount = 0f;
        Host.RunFrames(30);
        Assert.Equal(0f, bars.playerBar.FillAmount);
        Assert.Equal(0f, bars.lastPFillAmount);

        Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d[0].Transform);
        // Kept in place, so it recruits nobody on its way.
        d[0].GetComponent<Engine.Navigation.NavAgent>()!.Enabled = false;
        Host.RunFrames(60);
        // One doll of one has joined, so the player's target is 1, and 60 frames at a tenth per
        // second bring 0.1 of it.
        Assert.Equal(0.1f, bars.playerBar.FillAmount, 2);
        Assert.Equal(0f, bars.botBar.FillAmount);
        Host.RunFrames(60 * 10);
        Assert.Equal(1f, bars.playerBar.FillAmount);

        Bootstrap.GetSystem<BotDollCollisionSystem>().BotDollCollisionCheck(d[1].Transform);
        Host.RunFrames(1);
        Assert.Equal(0.5f, bars.fillAmountP);
        Assert.Equal(0.5f, bars.fillAmountB);
        // Moving from 1 or 0 to 0.5 takes five seconds; six leave room for it to settle.
        Host.RunFrames(60 * 6);
        // Each ends one step past its target: the losing bar below it, the gaining one above.
        Assert.InRange(bars.playerBar.FillAmount, 0.5f - 1f / 600f, 0.5f);
        Assert.InRange(bars.botBar.FillAmount, 0.5f, 0.5f + 1f / 600f);
    }

    [Fact]
    public void A_target_equal_to_the_fill_still_steps_once()
    {
        StickmansBarSystem bars = StartBars(0);
        Image bar = bars.playerBar;
        bar.FillAmount = 0.5f;
        bars.StartCoroutine(bars.GainWidth(bar, 0.5f));
        Host.RunFrames(5);
        // The routine steps before it compares, so even a reached target gains (1/60) / 10, about
        // 0.00167.
        Assert.Equal(0.5f + (1f / 60f) / 10f, bar.FillAmount, 5);
    }

    [Fact]
    public void A_newer_routine_on_a_bar_takes_it_over()
    {
        StickmansBarSystem bars = StartBars(0);
        Image bar = bars.playerBar;
        bar.FillAmount = 0f;
        bars.StartCoroutine(bars.GainWidth(bar, 0.9f));
        Host.RunFrames(10);
        bars.StartCoroutine(bars.GainWidth(bar, 0.2f));
        // Ten seconds would be enough for the older routine to reach 0.9, so ending at 0.2 shows
        // that it stopped.
        Host.RunFrames(60 * 10);
        Assert.InRange(bar.FillAmount, 0.2f, 0.2f + 1f / 600f);
    }

    [Fact]
    public void A_crowd_that_gains_then_loses_quickly_shows_its_share_once_the_bar_settles()
    {
        StickmansBarSystem bars = StartBars(3);
        GameObject[] d = Game.dolls.ToArray();
        bars.playerBar.FillAmount = 0f;
        bars.botBar.FillAmount = 0f;
        for (int i = 0; i < d.Length; i++) d[i].GetComponent<Engine.Navigation.NavAgent>()!.Enabled = false;
        // The rival's first join makes its share 1: a ten-second gain. Then the player joins twice: 1/3.
        Bootstrap.GetSystem<BotDollCollisionSystem>().BotDollCollisionCheck(d[0].Transform);
        // The rival's bar is only at about 0.05 when its share starts to fall from 1 to 1/2 and
        // then 1/3. It therefore still has to rise while its share is dropping.
        Host.RunFrames(30);
        Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d[1].Transform);
        Host.RunFrames(2);
        Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d[2].Transform);
        Host.RunFrames(60 * 12);
        Assert.InRange(bars.botBar.FillAmount, 1f / 3f - 1f / 600f, 1f / 3f + 1f / 600f);
        Assert.InRange(bars.playerBar.FillAmount, 2f / 3f - 1f / 600f, 2f / 3f + 1f / 600f);
    }
}
