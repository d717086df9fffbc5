/*
 * Covers copying of object trees, scene replacement and object lookups. The copy tests build a
 * template whose Holder points both into its own tree and out of it, instantiate it, and compare
 * references by identity to see which were remapped, shared or duplicated. The scene test
 * registers a second scene and runs a frame to let the load take effect. The lookup tests give
 * Holders distinct numbers, so that a result shows which object it came from.
 */
using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class CopyAndSceneTests : EngineFixture
{
    private sealed class Config : Asset
    {
        public int Value;
    }

    [Serializable]
    public sealed class Stats
    {
        public int Hp = 10;
    }

    private sealed class Holder : Component
    {
        public Transform? Inner;
        public GameObject? Outer;
        public Config? Asset;
        public List<Transform> Points = new();
        public Stats Stats = new();
        public int Number;
        public int Awakes;
        public event Action? Changed;

        /// <summary>
        /// An event can be tested for null only inside its declaring class, so the tests need this
        /// to see whether handlers are attached.
        /// </summary>
        public bool HasHandlers => Changed != null;
        public void Subscribe(Action a) => Changed += a;

        protected internal override void Awake() => Awakes++;
    }

    /// <summary>
    /// Belongs to no scene object, so it shows whether a load leaves static state alone.
    /// </summary>
    public static int StaticCounter;

    /// <summary>
    /// Sets up the kinds of reference a copy treats differently: Inner and Points lead into the
    /// template's own tree, Outer to an object outside it, Asset to a shared asset, and Changed
    /// holds a handler.
    /// </summary>
    private static GameObject MakeTemplate(GameObject outer, Config asset)
    {
        var t = GameObject.CreateTemplate("Runner");
        var body = new GameObject("Body", t.Transform);
        var h = t.AddComponent<Holder>();
        h.Inner = body.Transform;
        h.Outer = outer;
        h.Asset = asset;
        h.Points.Add(body.Transform);
        h.Number = 1;
        h.Subscribe(() => { });
        return t;
    }

    [Fact]
    public void Copy_remaps_inner_references_keeps_outer_ones_and_wakes_at_once()
    {
        GameObject? outer = null;
        StartScene(() => outer = new GameObject("Outer"));
        Host.RunFrames(1);
        var asset = new Config { Value = 3 };
        var template = MakeTemplate(outer!, asset);
        // Building the template must not wake its Holder; the copy's Holder wakes inside
        // Instantiate, with no frame run in between.
        Assert.Equal(0, template.GetComponent<Holder>()!.Awakes);

        var copy = Object.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(1, h.Awakes);
        Assert.Same(copy.Transform.GetChild(0), h.Inner);
        Assert.NotSame(template.Transform.GetChild(0), h.Inner);
        // Both fields named the same transform in the template, so both must lead to the same one
        // in the copy.
        Assert.Same(h.Inner, h.Points[0]);
        Assert.NotSame(template.GetComponent<Holder>()!.Points, h.Points);
        Assert.Same(outer, h.Outer);
        Assert.Same(asset, h.Asset);
        Assert.NotSame(template.GetComponent<Holder>()!.Stats, h.Stats);
        Assert.False(h.HasHandlers);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The template bears the same name, yet the search returns the copy: templates stay
        // outside the lookups.
        Assert.Same(copy, GameObject.Find("Runner"));
    }

    [Fact]
    public void Template_changed_after_a_copy_shows_in_the_next_copy_only()
    {
        StartScene(() => { });
        var template = MakeTemplate(new GameObject("o"), new Config());
        var first = Object.Instantiate(template);
        template.GetComponent<Holder>()!.Number = 7;
        // Stats is a nested object, so the first copy keeps its 10 only if it got an instance of
        // its own.
        template.GetComponent<Holder>()!.Stats.Hp = 99;
        // Passing a component instead of an object gives back the copy's matching component.
        var second = Object.Instantiate(template.GetComponent<Holder>()!);
        Assert.Equal(1, first.GetComponent<Holder>()!.Number);
        Assert.Equal(10, first.GetComponent<Holder>()!.Stats.Hp);
        Assert.Equal(7, second.Number);
        Assert.Equal(99, second.Stats.Hp);
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_statics_and_drops_the_rest()
    {
        int builds = 0;
        GameObject? keeper = null, gone = null;
        SceneManager.RegisterScene(1, "second", () => new GameObject("Fresh"));
        StartScene(() =>
        {
            builds++;
            keeper = new GameObject("Keeper");
            Object.DontDestroyOnLoad(keeper);
            gone = new GameObject("Gone");
        });
        StaticCounter = 42;
        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("Gone")); // applied at the end of the frame
        Host.RunFrames(1);
        // The variables still hold the C# objects after the unload, which is why their destroyed
        // flags can be read.
        Assert.True(gone!.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.Null(GameObject.Find("Gone"));
        Assert.Equal(42, StaticCounter);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void Lookups_skip_inactive_objects_and_keep_scene_order()
    {
        StartScene(() =>
        {
            var a = new GameObject("a") { Tag = "Doll" };
            a.AddComponent<Holder>().Number = 1;
            var parent = new GameObject("p");
            var b = new GameObject("b", parent.Transform) { Tag = "Doll" };
            b.AddComponent<Holder>().Number = 2;
            // b itself is not switched off; the lookups leave it out because its parent is.
            parent.SetActive(false);
            var c = new GameObject("c") { Tag = "Doll" };
            c.AddComponent<Holder>().Number = 3;
        });
        Assert.Equal(new[] { "a", "c" }, GameObject.FindGameObjectsWithTag("Doll").Select(g => g.Name));
        Assert.Equal(new[] { 1, 3 }, Object.FindObjectsOfType<Holder>().Select(h => h.Number));
        Assert.Equal(1, Object.FindObjectOfType<Holder>()!.Number);
        Assert.Null(GameObject.Find("b"));
        Assert.Equal("a", GameObject.FindWithTag("Doll")!.Name);
    }

    [Fact]
    public void Component_lookups_walk_self_then_ancestors_and_children()
    {
        StartScene(() => { });
        var root = new GameObject("root");
        root.AddComponent<Holder>().Number = 1;
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        leaf.AddComponent<Holder>().Number = 3;
        // mid has no Holder, so the search climbs to root; leaf has one, so its search stops at
        // itself.
        Assert.Equal(1, mid.GetComponentInParent<Holder>()!.Number);
        Assert.Equal(3, leaf.GetComponentInParent<Holder>()!.Number);
        Assert.Equal(3, mid.GetComponentInChildren<Holder>()!.Number);
        // The starting object counts too: root's own Holder and leaf's make 2.
        Assert.Equal(2, root.GetComponentsInChildren<Holder>().Length);
    }
}
