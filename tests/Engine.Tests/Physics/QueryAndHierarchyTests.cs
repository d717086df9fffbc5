/*
 * Checks ray queries, colliders under a moving parent, and repeatability, in whole scenes run
 * through the engine's frames. Each test builds its objects while the scene starts, advances
 * frames where movement matters, and then reads positions, bounds or ray hits. The repeatability
 * test resets the engine itself, as it needs two runs inside one test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Support;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryAndHierarchyTests : EngineFixture
{
    [Fact]
    public void Ray_hits_the_nearest_collider_and_can_pass_through_triggers()
    {
        StartScene(() =>
        {
            Build.Floor();
            Build.TriggerBox("zone", new Vector3(0f, 2f, 0f), Vector3.One);
        });
        // The zone is 1 high around y = 2, so its top is at 2.5; with triggers skipped the ray
        // goes on to the floor at 0, 5 away.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("zone", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Point.Y, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 100f, hitTriggers: false));
        Assert.Equal("floor", hit.Collider.Name);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // A length of 4 ends at y = 1, short of the floor.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 4f, hitTriggers: false));
    }

    [Fact]
    public void Child_collider_rides_on_the_parent_body_and_a_static_collider_follows_its_moving_parent()
    {
        GameObject? body = null, arm = null;
        StartScene(() =>
        {
            body = new GameObject("body");
            body.Transform.Position = new Vector3(0f, 5f, 0f);
            body.AddComponent<Rigidbody>();
            var child = new GameObject("child", body.Transform);
            child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            child.AddComponent<SphereCollider>();

            var pivot = new GameObject("pivot");
            arm = new GameObject("arm", pivot.Transform);
            arm.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
            arm.AddComponent<BoxCollider>();
        });
        var child = body!.Transform.GetChild(0).GameObject.GetComponent<SphereCollider>()!;
        // The child has no body of its own and takes its parent's; the arm has none above it
        // either, so it stays static.
        Assert.Same(body.GetComponent<Rigidbody>(), child.AttachedRigidbody);
        Assert.Null(arm!.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Host.RunFrames(30);
        Assert.True(body.Transform.Position.Y < 4f, "the body falls");
        // The sphere's lowest point plus its radius of 0.5 is its centre, which must fall level
        // with the body.
        Assert.Equal(body.Transform.Position.Y, child.Bounds.Min.Y + 0.5f, 3);
        Assert.Equal(2f, (child.Bounds.Min.X + child.Bounds.Max.X) / 2f, 3);

        arm.Transform.Parent!.EulerAngles = new Vector3(0f, 90f, 0f); // the arm swings from +Z to +X
        Host.RunFrames(1);
        // A quarter turn takes the arm from (0, 0, 3) to (3, 0, 0): the ray there must hit it, and
        // the one at its old place must find nothing.
        Assert.True(PhysicsApi.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("arm", hit.Collider.Name);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 10f, 3f), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void Same_scene_run_twice_ends_in_the_same_state()
    {
        Vector3[] Run()
        {
            // Without the reset the second run would start in the runtime the first one left.
            EngineRuntime();
            var balls = new List<GameObject>();
            StartScene(() =>
            {
                Build.Floor();
                // Neighbours start at least 1.2 apart, more than two radii of 0.5, so no pair
                // overlaps at the start.
                for (int i = 0; i < 12; i++) balls.Add(Build.Ball("b" + i, new Vector3((i % 3) * 0.7f, 1f + i * 0.9f, (i % 2) * 0.4f)));
            });
            Host.RunFrames(150);
            return balls.Select(b => b.Transform.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    private static void EngineRuntime() => Engine.Hosting.EngineRuntime.Reset();
}
