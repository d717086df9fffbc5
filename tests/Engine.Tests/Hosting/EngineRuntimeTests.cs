/*
 * Checks two promises of the engine runtime: physics services run in a fixed order within a step,
 * and Reset restores shared state. The first test puts overlapping 2D and 3D triggers in a scene
 * and has one component note which world reports first. The second changes the static screen size
 * and random sequence, then compares them after a Reset.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

public class EngineRuntimeTests : EngineFixture
{
    /// <summary>
    /// Both handlers stamp their entry with the 3D world's step count, so entries from the two
    /// worlds can be compared.
    /// </summary>
    private sealed class BothWorlds : Component, ITriggerEnterHandler, ITriggerEnter2DHandler
    {
        public readonly List<string> Heard = new();

        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Heard.Add("3D@" + PhysicsWorld.Instance.StepCount);

        void ITriggerEnter2DHandler.OnTriggerEnter2D(Collider2D other) => Heard.Add("2D@" + PhysicsWorld.Instance.StepCount);
    }

    [Fact]
    public void Services_run_in_their_stated_order_whichever_was_touched_first()
    {
        BothWorlds? log = null;
        StartScene(() =>
        {
            // The 2D module is touched first here; the 3D world still steps and reports first.
            var flat = new GameObject("flat zone");
            flat.AddComponent<BoxCollider2D>().IsTrigger = true;
            var zone = new GameObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            var runner = new GameObject("runner");
            runner.AddComponent<Rigidbody2D>();
            runner.AddComponent<CircleCollider2D>();
            // Kinematic, so gravity does not move the body; the objects overlap where they are
            // created.
            runner.AddComponent<Rigidbody>().IsKinematic = true;
            runner.AddComponent<SphereCollider>();
            log = runner.AddComponent<BothWorlds>();
        });
        Host.RunFrames(3);
        // Exactly two entries after three frames: each world reports the entry once, not on every
        // step.
        Assert.Equal(2, log!.Heard.Count);
        Assert.StartsWith("3D@", log.Heard[0]);
        // Cutting the first three characters leaves the step number, so "3D@1" and "2D@1" both
        // give "1".
        Assert.Equal(log.Heard[0][3..], log.Heard[1][3..]); // the same step
    }

    [Fact]
    public void Reset_puts_back_the_screen_size_and_restarts_the_random_sequence()
    {
        // Resets first, so the baseline draws start from the state that Reset gives and not from
        // whatever ran before.
        EngineRuntime.Reset();
        float[] first = { Engine.Core.Random.Value, Engine.Core.Random.Value, Engine.Core.Random.Value };
        Screen.SetSize(320, 200);
        // Another seed and an extra draw move the sequence away from its start, so equal values
        // below can only come from the Reset.
        Engine.Core.Random.InitState(12345);
        Engine.Core.Random.Range(0, 100);

        EngineRuntime.Reset();
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
        Assert.Equal(first, new[] { Engine.Core.Random.Value, Engine.Core.Random.Value, Engine.Core.Random.Value });
    }
}
