/*
 * Checks the 2D contact messages by driving a scene frame by frame and comparing the exact text
 * list that a logging component gathers. The scene is built inside StartScene, the loggers are
 * attached afterwards, and only then do frames run, so the lists cover the whole encounter. One
 * test moves a body across a box, the other leaves two bodiless colliders alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;

namespace Engine.Tests.Physics;

public class Contacts2DTests : EngineFixture
{
    private sealed class Log2D : Component, ITriggerEnter2DHandler, ITriggerExit2DHandler, ICollisionEnter2DHandler, ICollisionExit2DHandler
    {
        public readonly List<string> Entries = new();

        void ITriggerEnter2DHandler.OnTriggerEnter2D(Collider2D other) => Entries.Add("TriggerEnter2D " + other.Name);

        void ITriggerExit2DHandler.OnTriggerExit2D(Collider2D other) => Entries.Add("TriggerExit2D " + other.Name);

        void ICollisionEnter2DHandler.OnCollisionEnter2D(Collision2D c) => Entries.Add("CollisionEnter2D " + c.GameObject.Name);

        void ICollisionExit2DHandler.OnCollisionExit2D(Collision2D c) => Entries.Add("CollisionExit2D " + c.GameObject.Name);
    }

    [Theory]
    [InlineData(false, "Collision")]
    [InlineData(true, "Trigger")]
    public void Circle_passing_over_a_box_gives_one_enter_and_one_exit(bool trigger, string kind)
    {
        GameObject? disc = null, wall = null;
        StartScene(() =>
        {
            wall = new GameObject("wall");
            wall.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
            wall.AddComponent<BoxCollider2D>().IsTrigger = trigger;
            disc = new GameObject("disc");
            disc.Transform.Position = new Vector3(-3f, 0f, 0f);
            disc.AddComponent<Rigidbody2D>();
            disc.AddComponent<CircleCollider2D>().Radius = 0.25f;
        });
        // Both loggers go on before the first frame is run, so an enter raised in the very first
        // step would also be caught.
        var discLog = disc!.AddComponent<Log2D>();
        var wallLog = wall!.AddComponent<Log2D>();
        // Sixty moves of 0.1 take the disc from x = -3 to x = 3, so it starts and ends clear of
        // the wall at the origin.
        for (int i = 0; i < 60; i++)
        {
            disc.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Host.RunFrames(1);
        }
        // Whole lists are compared, so a repeated enter, a swapped order or a message of the other
        // kind fails as well.
        Assert.Equal(new[] { $"{kind}Enter2D wall", $"{kind}Exit2D wall" }, discLog.Entries);
        Assert.Equal(new[] { $"{kind}Enter2D disc", $"{kind}Exit2D disc" }, wallLog.Entries);
    }

    [Fact]
    public void Two_colliders_without_a_body_get_nothing()
    {
        GameObject? a = null;
        StartScene(() =>
        {
            a = new GameObject("a");
            a.AddComponent<CircleCollider2D>();
            new GameObject("b").AddComponent<BoxCollider2D>();
        });
        var log = a!.AddComponent<Log2D>();
        Host.RunFrames(5);
        Assert.Empty(log.Entries);
    }
}
