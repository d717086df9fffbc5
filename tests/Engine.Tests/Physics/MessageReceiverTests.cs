/*
 * Checks how a component class is matched to the physics messages it gets. The theory reads the
 * flags that ComponentTypeInfo derives for a type, without any scene. The fact then runs real
 * steps with several components on one object, to show that the flags lead to actual calls even
 * next to a component that handles nothing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public class MessageReceiverTests : EngineFixture
{
    private class EnterOnly : Component, ITriggerEnterHandler
    {
        public readonly List<string> Heard = new();

        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);
    }

    /// <summary>
    /// Adds only the exit handler itself, so its enter flag has to come from the interface on its
    /// base class.
    /// </summary>
    private sealed class InheritsEnter : EnterOnly, ITriggerExitHandler
    {
        void ITriggerExitHandler.OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
    }

    /// <summary>
    /// The empty body is enough: the expected flag follows from the interface, not from what the
    /// handler does.
    /// </summary>
    private sealed class Flat : Component, ICollisionExit2DHandler
    {
        void ICollisionExit2DHandler.OnCollisionExit2D(Collision2D collision) { }
    }

    private sealed class Deaf : Component
    {
        protected internal override void Update() { }
    }

    [Theory]
    [InlineData(typeof(Deaf), PhysicsMessages.None)]
    [InlineData(typeof(EnterOnly), PhysicsMessages.TriggerEnter)]
    [InlineData(typeof(InheritsEnter), PhysicsMessages.TriggerEnter | PhysicsMessages.TriggerExit)]
    [InlineData(typeof(Flat), PhysicsMessages.CollisionExit2D)]
    [InlineData(typeof(MessageLog), PhysicsMessages.TriggerEnter | PhysicsMessages.TriggerStay | PhysicsMessages.TriggerExit
        | PhysicsMessages.CollisionEnter | PhysicsMessages.CollisionExit)]
    [InlineData(typeof(BoxCollider), PhysicsMessages.None)]
    internal void A_class_receives_the_messages_whose_handlers_it_or_a_base_class_implements(Type type, PhysicsMessages expected)
        => Assert.Equal(expected, (PhysicsMessages)ComponentTypeInfo.Get(type).Receives);

    [Fact]
    public void Receivers_beside_non_receivers_on_one_object_hear_their_messages_through_the_step()
    {
        GameObject? runner = null;
        StartScene(() =>
        {
            Build.TriggerBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
            runner = Build.Ball("runner", new Vector3(0f, 5f, 0f), kinematic: true);
        });
        runner!.AddComponent<Deaf>();
        var inherits = runner.AddComponent<InheritsEnter>();
        var log = runner.AddComponent<MessageLog>();
        var rb = runner.GetComponent<Rigidbody>()!;
        // The ball starts at y = 5, well above the zone, whose top is at y = 1. This move takes it
        // to the zone's centre, and the later one takes it back out.
        rb.MovePosition(Vector3.Zero);
        // Frames must run between the two moves, otherwise no step would see the ball inside and
        // there would be no enter.
        Host.RunFrames(3);
        rb.MovePosition(new Vector3(0f, 5f, 0f));
        Host.RunFrames(3);

        // One list holds both messages, which shows the inherited and the own handler being called
        // on the same instance, in order.
        Assert.Equal(new[] { "enter zone", "exit zone" }, inherits.Heard);
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(1, log.Count("TriggerExit"));
    }
}
