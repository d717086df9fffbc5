/*
 * Checks what ComponentTypeInfo reports about a component class: its run order and which of the
 * Update, FixedUpdate and quit handlers it has. Small nested class chains each add one handler or
 * one RunOrder, so that an expected tuple shows which class a value came from. The last test asks
 * for infos while PrepareAll works on the same assembly, and expects the same answers.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class ComponentTypeInfoTests
{
    [RunOrder(7)]
    private class Stepper : Component
    {
        protected internal override void FixedUpdate() { }
    }

    /// <summary>
    /// Gives no RunOrder of its own, so it must report the 7 of Stepper.
    /// </summary>
    private class Walker : Stepper
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// Its own -3 wins over the 7 two classes up, while Update and FixedUpdate still come from the
    /// bases.
    /// </summary>
    [RunOrder(-3)]
    private sealed class Runner : Walker
    {
        protected internal override void OnApplicationQuit() { }
    }

    private sealed class Overloads : Component
    {
        // Same names, other parameters: no handlers.
        public void Update(int frames) { }
        /// <summary>
        /// An overload with another parameter list does not override the base method, so it must
        /// not count as a handler.
        /// </summary>
        public void FixedUpdate(float seconds) { }
    }

    [Fact]
    public void A_class_takes_its_handlers_from_its_bases_and_its_run_order_from_the_nearest_class_that_gives_one()
    {
        ComponentTypeInfo walker = ComponentTypeInfo.Get(typeof(Walker));
        Assert.Equal((7, true, true, false), (walker.RunOrder, walker.HasUpdate, walker.HasFixedUpdate, walker.HasQuit));
        ComponentTypeInfo runner = ComponentTypeInfo.Get(typeof(Runner));
        Assert.Equal((-3, true, true, true), (runner.RunOrder, runner.HasUpdate, runner.HasFixedUpdate, runner.HasQuit));
        ComponentTypeInfo stepper = ComponentTypeInfo.Get(typeof(Stepper));
        Assert.Equal((7, false, true), (stepper.RunOrder, stepper.HasUpdate, stepper.HasFixedUpdate));
    }

    [Fact]
    public void Methods_that_only_share_a_handlers_name_are_no_handlers()
    {
        ComponentTypeInfo info = ComponentTypeInfo.Get(typeof(Overloads));
        // The run order is 0 when no class in the chain gives one.
        Assert.Equal((0, false, false), (info.RunOrder, info.HasUpdate, info.HasFixedUpdate));
    }

    [RunOrder(4)]
    private class EarlyWalker : Component
    {
        protected internal override void Update() { }
    }

    private sealed class EarlyRunner : EarlyWalker
    {
        protected internal override void OnApplicationQuit() { }
    }

    /// <summary>The host's worker works the classes out while the main thread asks for others: the same answers, one info a class.</summary>
    [Fact]
    public async Task Classes_worked_out_on_a_worker_while_others_are_asked_for_give_the_same_info()
    {
        Task prepared = ComponentTypeInfo.PrepareAll(new[] { typeof(ComponentTypeInfoTests).Assembly });
        // Asks up to 200 times but stops once the worker is done, as only the overlap is of
        // interest.
        for (int i = 0; i < 200 && !prepared.IsCompleted; i++) Assert.True(ComponentTypeInfo.Get(typeof(Runner)).HasQuit);
        // Awaiting rethrows a failure from the worker, and the limit turns a hang into a failed
        // test after 30 seconds.
        await prepared.WaitAsync(TimeSpan.FromSeconds(30));
        ComponentTypeInfo runner = ComponentTypeInfo.Get(typeof(EarlyRunner));
        Assert.Equal((4, true, false, true), (runner.RunOrder, runner.HasUpdate, runner.HasFixedUpdate, runner.HasQuit));
        // Checks identity, not equal contents: one info object is kept for a class.
        Assert.Same(runner, ComponentTypeInfo.Get(typeof(EarlyRunner)));
        ComponentTypeInfo walker = ComponentTypeInfo.Get(typeof(EarlyWalker));
        Assert.Equal((4, true, false), (walker.RunOrder, walker.HasUpdate, walker.HasQuit));
    }
}
