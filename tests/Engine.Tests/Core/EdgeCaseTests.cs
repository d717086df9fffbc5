/*
 * Exercises corner cases of activation, copying, scene unloading, fixed stepping and rotation
 * conversion. Most tests build a small scene from nested components that count their callbacks or
 * act inside them, then compare counts or references. Moving, spawning or copying objects inside a
 * callback reaches the engine in the middle of its own walks. The rotation test needs no scene and
 * works on seeded random angles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>Lifecycle and copy cases that once went wrong.</summary>
public class EdgeCaseTests : EngineFixture
{
    private sealed class MoveAwayOnEnable : Component
    {
        public Transform? To;

        protected internal override void OnEnable()
        {
            // Does nothing until a target is set, then moves once, since the target is cleared
            // afterwards.
            if (To != null) Transform.SetParent(To);
            To = null;
        }
    }

    private sealed class Probe : Component
    {
        public int Enables;
        public int Awakes;

        protected internal override void Awake() => Awakes++;

        protected internal override void OnEnable() => Enables++;
    }

    [Fact]
    public void A_child_moving_away_in_its_OnEnable_does_not_make_the_walk_skip_its_sibling()
    {
        GameObject? parent = null, b = null, elsewhere = null;
        StartScene(() =>
        {
            elsewhere = new GameObject("Elsewhere");
            parent = new GameObject("P");
            new GameObject("A", parent.Transform).AddComponent<MoveAwayOnEnable>();
            b = new GameObject("B", parent.Transform);
            b.AddComponent<Probe>();
            // Switched off before the build ends, so that B is first enabled by the
            // SetActive(true) below; its count of 1 then shows it was reached exactly once.
            parent.SetActive(false);
        });
        Host.RunFrames(1);
        // When A leaves during the enable walk, B slides from index 1 to 0, where a plain index
        // loop moving on to 1 would miss it.
        parent!.Transform.GetChild(0).GetComponent<MoveAwayOnEnable>()!.To = elsewhere!.Transform;
        parent.SetActive(true);
        Assert.True(b!.ActiveInHierarchy);
        Assert.Equal(1, b.GetComponent<Probe>()!.Enables);
    }

    [Fact]
    public void A_disabled_component_on_an_active_object_still_wakes_and_enables_later()
    {
        Probe? p = null;
        StartScene(() =>
        {
            p = new GameObject("G").AddComponent<Probe>();
            p.Enabled = false;
        });
        Host.RunFrames(1);
        // Waking needs only an active object; OnEnable also waits for the component's own flag.
        Assert.Equal((1, 0), (p!.Awakes, p.Enables));
        p.Enabled = true;
        Assert.Equal((1, 1), (p.Awakes, p.Enables));
    }

    private sealed class Spawner : Component
    {
        public static GameObject? Template;
        /// <summary>
        /// Starts at -1 so that a Spawner that did not run can be told from a copy that did not
        /// wake, which would give 0.
        /// </summary>
        public static int CopyAwakesOnReturn = -1;

        protected internal override void Awake()
        {
            var copy = Object.Instantiate(Template!);
            // Read straight after Instantiate, while the build is still going on, so a postponed
            // wake would show as 0.
            CopyAwakesOnReturn = copy.GetComponent<Probe>()!.Awakes;
        }
    }

    [Fact]
    public void A_copy_made_in_an_Awake_of_a_scene_being_built_wakes_at_once()
    {
        Spawner.Template = GameObject.CreateTemplate("T");
        Spawner.Template.AddComponent<Probe>();
        StartScene(() => new GameObject("S").AddComponent<Spawner>());
        Assert.Equal(1, Spawner.CopyAwakesOnReturn);
    }

    /// <summary>
    /// The primary constructor needs an argument, so an instance cannot be made through a
    /// parameterless one.
    /// </summary>
    [Serializable]
    public sealed class NoDefault(int v)
    {
        public int V = v;
    }

    public struct Slot
    {
        public Transform Point;
        public int N;
    }

    private sealed class Holder : Component
    {
        public NoDefault Data = new(5);
        public Slot Slot;
        public Slot[] Slots = new Slot[1];
    }

    [Fact]
    public void Copies_remap_references_inside_structs_and_copy_data_without_a_default_constructor()
    {
        StartScene(() => { });
        var t = GameObject.CreateTemplate("T");
        var child = new GameObject("C", t.Transform);
        var h = t.AddComponent<Holder>();
        h.Slot = new Slot { Point = child.Transform, N = 1 };
        h.Slots[0] = new Slot { Point = child.Transform, N = 2 };
        var copy = Object.Instantiate(t).GetComponent<Holder>()!;
        Assert.Same(copy.Transform.GetChild(0), copy.Slot.Point);
        Assert.Same(copy.Transform.GetChild(0), copy.Slots[0].Point);
        Assert.Equal((1, 2), (copy.Slot.N, copy.Slots[0].N));
        Assert.Equal(5, copy.Data.V);
        Assert.NotSame(h.Data, copy.Data);
    }

    private sealed class SpawnOnDestroy : Component
    {
        protected internal override void OnDestroy() => new GameObject("Leaked");
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_do_not_leak_into_the_next()
    {
        SceneManager.RegisterScene(1, "second", () => new GameObject("Second"));
        StartScene(() => new GameObject("First").AddComponent<SpawnOnDestroy>());
        Host.RunFrames(1);
        // Destroying First creates Leaked in the midst of the unload; it must go with the old
        // scene, leaving Second as the sole root.
        SceneManager.LoadScene(1);
        Host.RunFrames(1);
        var roots = new List<GameObject>();
        SceneManager.GetRootObjects(roots);
        Assert.Equal(new[] { "Second" }, roots.Select(r => r.Name));
    }

    private sealed class Stepper : Component
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_zero_physics_step_is_refused_and_toggling_while_paused_piles_nothing_up()
    {
        Stepper? s = null;
        StartScene(() => s = new GameObject("F").AddComponent<Stepper>());
        Host.RunFrames(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = 0f);
        // NaN is tested apart from zero because ordering comparisons with it are false, so a plain
        // check for values at or below zero would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = float.NaN);
        Time.TimeScale = 0f;
        // While paused, the component leaves and rejoins the fixed pass 100 times; the registry
        // must still count it once.
        for (int i = 0; i < 100; i++)
        {
            s!.Enabled = false;
            s.Enabled = true;
            Host.RunFrames(1);
        }
        Assert.Equal(1, ComponentRegistry.FixedUpdateCount);
        Time.TimeScale = 1f;
        int before = s!.Steps;
        Host.RunFrames(10);
        Assert.True(s.Steps > before);
    }

    [Fact]
    public void Euler_angles_round_trip_close_to_straight_up_and_down()
    {
        // The fixed seed gives the same angles on each run.
        var rnd = new System.Random(1);
        float worst = 0f;
        for (int i = 0; i < 5000; i++)
        {
            var e = new Vector3(rnd.NextSingle() * 360 - 180, rnd.NextSingle() * 720 - 360, rnd.NextSingle() * 720 - 360);
            // Every fifth sample is pulled to within half a degree of a pole: 89.5 to 90.5 for
            // even i, -90.5 to -89.5 for odd. There yaw and roll turn about nearly the same axis
            // and are hard to separate.
            if (i % 5 == 0) e.X = (i % 2 == 0 ? 89.5f : -90.5f) + rnd.NextSingle();
            var q = Transform.Euler(e);
            var back = Transform.Euler(Transform.ToEuler(q));
            // The angle between the two rotations, from the difference of the quaternions (acos near 1 is too coarse).
            float d = MathF.Min((q - back).Length(), (q + back).Length());
            // q and -q are the same rotation, so d is the nearer of the two distances. For unit
            // quaternions d = 2 sin(angle / 4), hence 4 asin(d / 2). The inner Min keeps rounding
            // from pushing the argument above 1, where Asin gives NaN.
            float angle = 4f * MathF.Asin(MathF.Min(1f, d / 2f)) * Mathf.Rad2Deg;
            worst = MathF.Max(worst, angle);
        }
        Assert.True(worst < 0.01f, $"worst round trip error {worst}°");
    }
}
