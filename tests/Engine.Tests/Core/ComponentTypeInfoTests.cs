/*
 * Checks what ComponentTypeInfo.Get works out from a component class: its run order and which
 * handlers it overrides. Three nested classes form a chain, each adding one handler, so inherited
 * and own handlers can be told apart; a fourth has look-alike methods only.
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
    /// Gives no run order of its own, so it takes 7 from Stepper.
    /// </summary>
    private class Walker : Stepper
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// Its own -3 wins over the 7 that Stepper gives two levels up.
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
        // Overloads carries no RunOrder, and its order comes out as 0.
        Assert.Equal((0, false, false), (info.RunOrder, info.HasUpdate, info.HasFixedUpdate));
    }
}
