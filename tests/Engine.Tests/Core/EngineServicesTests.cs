/*
 * Checks how EngineServices.Insert places services in a schedule. The tests pass in lists of their
 * own, so the order is seen without running a frame. The first uses small services with chosen
 * Order values, the second the engine's real ones, inserted backwards.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class EngineServicesTests
{
    private sealed class Early : IEngineService
    {
        public int Order => 10;
    }

    private sealed class Late : IEngineService
    {
        public int Order => 500;
    }

    private sealed class AlsoLate : IEngineService
    {
        public int Order => 500;
    }

    /// <summary>
    /// Leaves Order to the interface's default, which must place it after the 500s.
    /// </summary>
    private sealed class Unordered : IEngineService
    {
    }

    [Fact]
    public void Services_run_by_their_order_ties_in_registration_order_whatever_order_they_come_in()
    {
        var schedule = new List<IEngineService>();
        var unordered = new Unordered();
        var late = new Late();
        var alsoLate = new AlsoLate();
        var early = new Early();
        Assert.True(EngineServices.Insert(schedule, unordered));
        Assert.True(EngineServices.Insert(schedule, late));
        Assert.True(EngineServices.Insert(schedule, alsoLate));
        Assert.True(EngineServices.Insert(schedule, early));
        // Inserting the same instance again returns false and leaves the list as it was.
        Assert.False(EngineServices.Insert(schedule, late));
        Assert.Equal(new IEngineService[] { early, late, alsoLate, unordered }, schedule);
        // A second instance of a type already present throws. The type is what clashes, not the
        // order, since AlsoLate shares 500 and was accepted.
        Assert.Throws<InvalidOperationException>(() => EngineServices.Insert(schedule, new Late()));
    }

    [Fact]
    public void The_engine_services_run_in_the_frame_order_whatever_order_they_are_first_used_in()
    {
        IEngineService[] frame =
        {
            Engine.Physics.PhysicsWorld.Instance, Engine.Physics.Physics2DWorld.Instance, Engine.Navigation.NavCrowd.Instance,
            Engine.Tweening.TweenRunner.Instance, Engine.UI.UISystem.Instance,
        };
        var schedule = new List<IEngineService> { new Unordered() };
        for (int i = frame.Length - 1; i >= 0; i--) EngineServices.Insert(schedule, frame[i]);

        // The Unordered service was in the list first, so it must have moved behind all five to be
        // left out by Take.
        Assert.Equal(frame, schedule.Take(frame.Length));
    }
}
