/*
 * Checks the life of pooled copies: creation, taking, returning, timed return and clearing. Pools
 * come either from assets registered under "Pooling/", which a PoolInstaller picks up when its
 * scene starts, or from direct calls to PoolingSystem.InitPool. PoolingSystem keeps its state in
 * static dictionaries keyed by the template's name: idle copies in poolDictionary, copies that are
 * out in busyDictionary and the parent transform in objectGroupDictinary. That state outlives a
 * scene load, so several tests pair Clear with LoadScene and look at what is left.
 */
using Engine.Core;
using Engine.Storage;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Pooling;

namespace Game.Tests.Framework;

public class PoolingTests : FrameworkFixture
{
    private sealed class Marker : Component { }

    private static GameObject Template(string name)
    {
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<Marker>();
        return t;
    }

    private static int Idle(string key) => PoolingSystem.poolDictionary[key].Count;

    /// <summary>
    /// Idle copies plus those out. A key can be missing from busyDictionary, for instance after
    /// Clear, and then counts as none out.
    /// </summary>
    private static int Total(string key) => Idle(key) + (PoolingSystem.busyDictionary.TryGetValue(key, out var b) ? b.Count : 0);

    private static Pool Asset(GameObject template, int capacity = 0, bool dontDestroy = false, float poolTime = 0f)
        => new() { template = template, capacity = capacity, dontDestroy = dontDestroy, poolTime = poolTime };

    private void StartWithInstaller(int baseCapacity)
    {
        // The scene callback runs again on a reload and captures the parameter, so zeroing it
        // there makes the second installer start with 0.
        StartScene(() =>
        {
            var installer = new GameObject("pools").AddComponent<PoolInstaller>();
            installer.usePooling = true;
            installer.baseCapacity = baseCapacity;
            baseCapacity = 0; // a reloaded scene's installer does not set it again
        });
        Host.RunFrames(1);
    }

    [Fact]
    public void A_pool_without_capacity_gets_16_copies_in_a_fresh_process()
    {
        Resources.Register("Pooling/Coin", Asset(Template("Coin")));
        StartWithInstaller(0);
        Assert.Equal(16, Idle("Coin"));
        var group = PoolingSystem.objectGroupDictinary["Coin"];
        Assert.Equal("[POOL] Coin group", group.Name);
        Assert.Equal(16, group.ChildCount);
        Assert.All(Enumerable.Range(0, 16), i => Assert.False(group.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void A_base_capacity_of_5_applies_to_later_pools_too_even_after_a_reload()
    {
        Resources.Register("Pooling/Coin", Asset(Template("Coin")));
        Resources.Register("Pooling/nested/Gem", Asset(Template("Gem"), capacity: 2));
        StartWithInstaller(5);
        Assert.Equal((5, 2), (Idle("Coin"), Idle("Gem")));

        // Coin and Gem do not survive scene loads, so after this Clear the reloaded scene has to
        // build them afresh along with Star. Gem keeps its own capacity of 2, while the other two
        // get the remembered base of 5.
        PoolingSystem.Clear();
        Resources.Register("Pooling/Star", Asset(Template("Star")));
        SceneManager.LoadScene(0);
        Host.RunFrames(2);
        Assert.Equal(5, PoolingSystem.BaseCapacity);
        Assert.Equal((5, 2, 5), (Idle("Coin"), Idle("Gem"), Idle("Star")));
        Assert.True(Object.IsAlive(PoolingSystem.objectGroupDictinary["Coin"]));
    }

    [Fact]
    public void Taking_from_an_empty_pool_makes_one_more_copy_named_as_the_template()
    {
        var coin = Template("Coin");
        PoolingSystem.InitPool(coin, 2, false, 0f);
        // Two copies are ready, so the third take has to make one. ToList runs the takes once; a
        // lazy sequence would take again each time it was read.
        var taken = Enumerable.Range(0, 3).Select(_ => PoolingSystem.GetObject(coin)!).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(3, Total("Coin"));
        Assert.Equal(0, Idle("Coin"));
        Assert.All(taken, t =>
        {
            Assert.Equal("Coin", t.Name);
            Assert.True(t.ActiveSelf);
            Assert.Null(t.Transform.Parent);
        });

        PoolingSystem.Pool(taken[0]);
        PoolingSystem.Pool(taken[0]); // not out any more: ignored
        // One copy is back and two are still out: idle 1, total 3. A second return that counted
        // would give idle 2.
        Assert.Equal((1, 3), (Idle("Coin"), Total("Coin")));
        Assert.Same(PoolingSystem.objectGroupDictinary["Coin"], taken[0].Transform.Parent);
        Assert.Same(taken[0], PoolingSystem.GetObject(coin)); // reused, not grown
        Assert.Equal(3, Total("Coin"));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Cached_components_come_from_the_copy_taken()
    {
        var coin = Template("Coin");
        var asset = Asset(coin, capacity: 1);
        // The components are cached on the asset before Init, and the test then makes sure that
        // the ones handed out belong to the copy and not to the template.
        asset.GetComponents();
        PoolingSystem.Init(new IPoolData[] { asset }, 0);
        PoolingSystem.GetComponent<Marker, Transform>(coin, out var marker, out var transform);
        Assert.NotNull(marker);
        Assert.Same(marker!.Transform, transform);
        Assert.NotSame(coin.GetComponent<Marker>(), marker);
        // The template has no PoolInstaller, so asking for one is a caller's error.
        Assert.Throws<ArgumentException>(() => PoolingSystem.GetComponent<PoolInstaller>(coin, out _));
    }

    [Fact]
    public void A_take_from_an_unregistered_template_is_refused_with_one_error_line()
    {
        Assert.Null(PoolingSystem.GetObject(Template("Ghost")));
        Assert.Contains("'Ghost'", Assert.Single(ErrorLines));
    }

    [Fact]
    public void A_timed_pool_takes_its_copies_back_by_itself_and_a_stale_return_leaves_a_new_take_alone()
    {
        StartScene(() => { });
        var coin = Template("Coin");
        PoolingSystem.InitPool(coin, 1, false, 2f);
        var copy = PoolingSystem.GetObject(coin)!;
        float taken = Time.TimeSinceStart;
        Host.RunUntil(() => !copy.ActiveSelf, 200);
        // The return may come up to two frames of 1/60 s late, but not early.
        Assert.InRange(Time.TimeSinceStart - taken, 2f, 2f + 2f / 60f);

        Assert.Same(copy, PoolingSystem.GetObject(coin));
        // The first take would be due 120 frames after it was made. The copy goes back and out
        // again at frame 60, and the 70 frames after that pass the old due time by 10 while
        // staying 50 short of the new one. A return still tied to the first take would switch the
        // copy off here.
        Host.RunFrames(60);
        PoolingSystem.Pool(copy);
        Assert.Same(copy, PoolingSystem.GetObject(coin)); // taken again 1 s in: due back 2 s after this take
        Host.RunFrames(70);
        Assert.True(copy.ActiveSelf);
        Host.RunUntil(() => !copy.ActiveSelf, 60);
    }

    [Fact]
    public void Clear_takes_surviving_pools_back_and_forgets_the_others()
    {
        StartScene(() => { });
        var (keep, drop) = (Template("Keep"), Template("Drop"));
        PoolingSystem.InitPool(keep, 2, true, 0f);
        PoolingSystem.InitPool(drop, 2, false, 0f);
        var out1 = PoolingSystem.GetObject(keep)!;
        PoolingSystem.GetObject(drop);
        var keepGroup = PoolingSystem.objectGroupDictinary["Keep"];
        var dropGroup = PoolingSystem.objectGroupDictinary["Drop"];

        PoolingSystem.Clear();
        // One copy was idle and one was out, so a count of 2 shows that Clear fetched the one that
        // was out.
        Assert.Equal(2, Idle("Keep"));
        Assert.False(out1.ActiveSelf);
        Assert.False(PoolingSystem.dataDictionary.ContainsKey("Drop"));
        Assert.Empty(PoolingSystem.busyDictionary);

        SceneManager.LoadScene(0);
        Host.RunFrames(1);
        // The groups are checked only after the load, since it is the load that separates a
        // surviving pool from one that goes with its scene.
        Assert.True(Object.IsAlive(keepGroup));
        Assert.True(Object.IsAlive(out1));
        Assert.True(dropGroup.IsDestroyed);

        PoolingSystem.InitPool(keep, 9, true, 0f);
        PoolingSystem.InitPool(drop, 3, false, 0f);
        Assert.Equal(2, Idle("Keep")); // still registered: skipped
        Assert.Equal(3, Idle("Drop"));
        Assert.NotSame(dropGroup, PoolingSystem.objectGroupDictinary["Drop"]);
    }

    [Fact]
    public void GameRestart_clears_the_pools()
    {
        var coin = Template("Coin");
        StartScene(() =>
        {
            Scenes.States(new[] { EGamestate.Menu }, Scenes.State(EGamestate.Menu, Array.Empty<EGamestate>(), typeof(Probes.A)));
            Scenes.Framework();
        });
        Host.RunFrames(1);
        PoolingSystem.InitPool(coin, 1, false, 0f);
        Bootstrap.GameRestart(0);
        // No frame runs between the restart and this check, so the pools have to be cleared within
        // the GameRestart call itself.
        Assert.False(PoolingSystem.dataDictionary.ContainsKey("Coin"));
    }
}
