/*
 * Checks how the autoplay router picks an exit point and the next point towards it when quarters
 * of a platform are struck. Each test starts a race on the small course, takes its plans and
 * places a runner by heading and distance from a platform's centre. Struck quarters travel as a
 * bit mask, with bit q for quarter q, which spans headings 90q to 90q + 90. Most route checks
 * compare the returned point, the length and the blocked flag.
 */
using System.Numerics;
using Game.Tests.Support;
using Playtest.Autoplay;

namespace Game.Tests.Content;

/// <summary>The drivers' ways across the first platform of the small course (radius 5, exit towards +z).</summary>
public class PlatformRouterTests : RaceFixture
{
    private const int NoHoles = 0;
    private const int FirstQuarter = 1;

    private PlatformPlan First()
    {
        Tabrel.GameData game = StartRace(SmallCourse());
        return PlatformPlan.Course(game)[0];
    }

    /// <summary>
    /// Heading 0 points along +z, towards the exit, so heading 180 puts the runner on the far side
    /// of the centre.
    /// </summary>
    private static Vector2 At(PlatformPlan plan, float heading, float distance) => plan.Center + Flat.Direction(heading) * distance;

    /// <summary>The point the skilled driver leaves by from p, and the next point on its way there.</summary>
    private static (Vector2 Exit, Vector2 Next) WayOut(PlatformPlan plan, Vector2 p, int dead, out float length, out bool blocked)
    {
        // The exit is chosen first and then passed to Route as the goal, with the same mask for
        // both, so that the two agree on which floor is gone.
        var router = new PlatformRouter(startAnywhere: false);
        Vector2 exit = router.ExitPoint(plan, p, dead);
        return (exit, router.Route(plan, p, exit, dead, exit: true, out length, out blocked));
    }

    [Fact]
    public void With_no_holes_the_way_out_is_straight_over_the_exit_edge()
    {
        PlatformPlan plan = First();
        Vector2 p = At(plan, 180f, 2f);

        var (exit, next) = WayOut(plan, p, NoHoles, out float length, out bool blocked);

        Assert.Equal(plan.ExitAim(), exit);
        Assert.False(blocked);
        Assert.Equal(exit, next);
        // With a straight way the next point is the exit itself, and the length is the plain
        // distance to it.
        Assert.Equal(Vector2.Distance(p, exit), length, 3);
    }

    [Fact]
    public void The_way_off_comes_down_clear_of_the_holes_shown_on_the_platform_below()
    {
        Tabrel.GameData game = StartRace(SmallCourse());
        PlatformPlan[] plans = PlatformPlan.Course(game);
        PlatformPlan plan = plans[0], below = plans[1];
        Vector2 p = At(plan, 180f, 2f);
        var router = new PlatformRouter(startAnywhere: false);
        // Straight off, a runner comes down on the edge of the quarter below at headings 180-270.
        const int Avoid = 1 << 2;
        // Projects the exit's direction from the centre to a point DropBeyondRim past the rim,
        // where the runner lands.
        Vector2 Down(Vector2 exit) => plan.Center + Vector2.Normalize(exit - plan.Center) * (plan.Radius + Tabrel.Content.Levels.LevelGeometry.DropBeyondRim);
        // Shows first that the choice made without the lower platform does land on the hole;
        // otherwise the check on the chosen point would prove nothing.
        Assert.False(below.ClearOf(Down(router.ExitPoint(plan, p, NoHoles)), Avoid));

        Vector2 chosen = router.ExitPoint(plan, p, NoHoles, below, Avoid);

        Assert.True(below.ClearOf(Down(chosen), Avoid) && below.OnFloor(Down(chosen), 1f), $"the way off at {chosen} comes down on the hole");
        // With no holes below, knowing the lower platform must not move the exit from its usual
        // aim.
        Assert.Equal(plan.ExitAim(), router.ExitPoint(plan, p, NoHoles, below, NoHoles));
    }

    [Fact]
    public void A_struck_quarter_across_the_way_is_walked_round_by_a_hub()
    {
        PlatformPlan plan = First();
        // Heading 135 lies in the second quarter, so the straight line to the exit at heading 0
        // cuts through the struck first quarter.
        Vector2 p = At(plan, 135f, 2.5f);

        var (exit, next) = WayOut(plan, p, FirstQuarter, out float length, out bool blocked);

        Assert.False(blocked);
        Assert.Contains(next, plan.Hubs);
        Assert.True(length > Vector2.Distance(p, exit) + 0.1f, $"{length} is no longer than the straight way");
        Assert.True(plan.ClearOf(next, FirstQuarter));
    }

    [Fact]
    public void With_every_quarter_struck_there_is_no_way()
    {
        PlatformPlan plan = First();
        var router = new PlatformRouter(startAnywhere: false);

        router.Route(plan, At(plan, 135f, 2.5f), plan.ExitAim(), 0b1111, exit: true, out _, out bool blocked);

        Assert.True(blocked);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_runner_by_the_rim_off_the_exit_arc_has_a_way_inwards_only_for_a_router_that_starts_anywhere(bool startAnywhere, bool blocked)
    {
        PlatformPlan plan = First();
        var router = new PlatformRouter(startAnywhere);
        // Outside the margin the walk keeps to, less than a sample's spacing from it.
        Vector2 byTheRim = At(plan, 170f, plan.Radius - PlatformRouter.WalkRimMargin + 0.1f);

        Vector2 next = router.Route(plan, byTheRim, plan.Center, NoHoles, exit: false, out _, out bool wasBlocked);

        Assert.Equal(blocked, wasBlocked);
        if (!blocked) Assert.Equal(plan.Center, next);
    }

    /// <summary>
    /// The exit at heading 0 lies on the side shared by quarters 0 and 3. A quarter leads out if it
    /// can reach one of these through standing neighbours: from quarter 1 with 0b0100 struck, the
    /// step to quarter 0 is enough.
    /// </summary>
    [Theory]
    [InlineData(1, 0b0000, true)]
    [InlineData(1, 0b0100, true)]   // round by the first quarter
    [InlineData(2, 0b0010, true)]   // round by the last quarter
    [InlineData(1, 0b1001, false)]  // both exit quarters struck
    [InlineData(2, 0b1010, false)]  // cut off on both sides
    [InlineData(0, 0b0110, true)]   // an exit quarter itself
    public void A_quarter_leads_out_while_standing_quarters_join_it_to_the_exit_edge(int quarter, int struck, bool leads)
    {
        PlatformPlan plan = First();
        Assert.Equal(leads, plan.LeadsToExit(quarter, struck));
    }
}
