/*
 * Checks the small helpers the game is built on: list and random extensions, the type-keyed
 * repository, the command queue, the two singleton bases, reflection look-ups and the collision
 * listeners. The helpers without a scene are called directly. The singleton and listener tests
 * build a scene through StartScene, advance it with Host.RunFrames and inspect what is alive or
 * which events arrived. A scene callback runs again on every LoadScene, so the variables it
 * captures then refer to the new scene's objects.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Framework;

public class UtilitiesTests : FrameworkFixture
{
    /// <summary>
    /// With "a,b,c,e,f" and a maxCount of 3, a drops out, b and c move down one place, d lands at
    /// index 2, and e and f stay where they are. With "a,b" the list is still below 3, so d is
    /// simply added.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", 3, "b,c,d")]
    [InlineData("a,b", 3, "a,b,d")]
    [InlineData("a,b,c,e,f", 3, "b,c,d,e,f")] // only the first maxCount positions move
    [InlineData("", 1, "d")]
    [InlineData("a", 1, "d")]
    public void Push_appends_below_maxCount_and_shifts_otherwise(string start, int maxCount, string expected)
    {
        // RemoveEmptyEntries turns the empty start into an empty list; without it the list would
        // hold one empty string.
        var list = start.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        list.Push("d", maxCount);
        Assert.Equal(expected, string.Join(",", list));
    }

    /// <summary>
    /// The max passed in is exclusive, while highest is the last index expected. So min 1 and max 3
    /// draw 1 and 2, and max 0 on five items draws up to index 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 4)]
    [InlineData(2, 0, 2, 4)] // max 0 means the count
    [InlineData(1, 3, 1, 2)]
    public void GetRandom_draws_every_index_of_its_range_and_nothing_else(int min, int max, int lowest, int highest)
    {
        Engine.Core.Random.InitState(7);
        var items = new[] { "i0", "i1", "i2", "i3", "i4" };
        var seen = new HashSet<int>();
        // At most five indexes are possible, so 400 draws leave practically no chance of missing
        // one, and the fixed seed makes the outcome repeatable.
        for (int i = 0; i < 400; i++)
        {
            string item = items.GetRandom(out int index, min, max);
            Assert.Equal(items[index], item);
            seen.Add(index);
        }
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1).ToHashSet(), seen);
    }

    [Fact]
    public void GetRandom_without_a_range_draws_every_item_about_as_often_and_repeats_for_the_same_seed()
    {
        var items = new[] { "a", "b", "c", "d" };
        List<string> Draw()
        {
            // Seeding inside Draw puts both runs at the same starting point, which the final
            // comparison depends on.
            Engine.Core.Random.InitState(11);
            return Enumerable.Range(0, 4000).Select(_ => items.GetRandom()).ToList();
        }

        List<string> first = Draw();

        // An even draw gives 4000 / 4 = 1000 of each item; the range allows 100 either way.
        foreach (string item in items) Assert.InRange(first.Count(x => x == item), 900, 1100);
        // Runs replay from their seed: the draw comes from the engine's seeded source, not another one.
        Assert.Equal(first, Draw());
    }

    [Fact]
    public void Caller_errors_of_the_collection_helpers_throw()
    {
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().GetRandom());
        // A max of 0 stands for the count, here 2, so a min of 2 leaves an empty range. The next
        // line asks for a max beyond the count.
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1, 2 }.GetRandom(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1, 2 }.GetRandom(0, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => new List<int>().Push(1, 0));
    }

    private class Animal { }
    private sealed class Dog : Animal { }

    [Fact]
    public void TypeRepository_keys_by_the_type_argument()
    {
        // The repository works on the dictionary passed in, which is why an override can be seen
        // through shared further down.
        var shared = new Dictionary<Type, Animal>();
        var repo = new TypeRepository<Animal>(shared);
        var (first, second) = (new Dog(), new Dog());
        // OverrideData only replaces: with no entry for Dog yet, it adds none. TryCreateData is
        // the opposite and keeps the first object when called twice.
        repo.OverrideData<Dog>(first);
        Assert.False(repo.HasType<Dog>());
        repo.TryCreateData<Dog>(first);
        repo.TryCreateData<Dog>(second);
        Assert.Same(first, repo.Get<Dog>());
        repo.OverrideData<Dog>(second);
        Assert.Same(second, shared[typeof(Dog)]);
        // The key is the type argument and not the object's own type, so a Dog can be stored under
        // Animal beside the entry for Dog.
        repo.TryCreateData<Animal>(first);
        Assert.Same(first, repo.Get<Animal>());
        // The null argument does not matter to the removal; the entry goes by its type alone.
        repo.Remove<Dog>(null);
        Assert.False(repo.HasType<Dog>());
        Assert.Throws<KeyNotFoundException>(() => repo.Get<Dog>());
    }

    private sealed class Command(string name) : ICommand
    {
        public void Execute() => Trace.Add("do " + name);
        public void Undo() => Trace.Add("undo " + name);
    }

    [Fact]
    public void CommandProcessor_executes_at_once_and_undoes_the_oldest()
    {
        // The 1 given here does not cap the queue: both commands are held, and one is left after
        // the first undo.
        var processor = new CommandProcessor(1);
        processor.Process(new Command("a"));
        processor.Process(new Command("b"));
        processor.Undo();
        Assert.Equal(new[] { "do a", "do b", "undo a" }, Trace.Lines);
        Assert.Equal(1, processor.Count);
        processor.Undo();
        // Nothing is left to undo, so this call must neither throw nor add to the trace, whose
        // last line stays "undo b".
        processor.Undo();
        Assert.Equal("undo b", Trace.Lines[^1]);
    }

    private sealed class Single : Singleton<Single> { }

    private sealed class Keeper : DontDestroySingleton<Keeper> { }

    private sealed class Passenger : Component { }

    [Fact]
    public void Singleton_keeps_the_first_live_component_and_is_replaced_after_a_scene_load()
    {
        Single? first = null, second = null;
        StartScene(() =>
        {
            first = new GameObject("one").AddComponent<Single>();
            second = new GameObject("two").AddComponent<Single>();
        });
        Assert.Same(first, Single.Instance);
        // The later component does not become the instance, but it is not destroyed either, unlike
        // with DontDestroySingleton.
        Assert.False(second!.IsDestroyPending);
        // The reload runs the callback again and overwrites first, so the old component has to be
        // remembered here.
        var old = first;
        SceneManager.LoadScene(0);
        Host.RunFrames(1);
        Assert.True(old!.IsDestroyed);
        Assert.Same(first, Single.Instance); // the new scene's first one
        Assert.NotSame(old, first);
    }

    [Fact]
    public void DontDestroySingleton_survives_loads_and_a_later_copy_removes_its_whole_object()
    {
        Keeper? first = null;
        StartScene(() =>
        {
            // The keeper is made on the first run only. After the reload just the copy is made,
            // and it must give way to the keeper that survived.
            if (first == null) first = new GameObject("keeper").AddComponent<Keeper>();
            var copy = new GameObject("copy");
            copy.AddComponent<Passenger>();
            copy.AddComponent<Keeper>();
        });
        Host.RunFrames(1);
        Assert.Same(first, Keeper.Instance);
        Assert.Null(GameObject.Find("copy"));
        // The passenger shares the copy's object, so its absence shows that the whole object went
        // and not just the extra Keeper.
        Assert.Empty(Object.FindObjectsOfType<Passenger>());

        SceneManager.LoadScene(0);
        Host.RunFrames(1);
        Assert.Same(first, Keeper.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(Object.FindObjectsOfType<Keeper>());
        Assert.Empty(Object.FindObjectsOfType<Passenger>());
    }

    [Fact]
    public void BrindleExtensions_names_and_look_ups()
    {
        Assert.Equal("Win", EGamestate.Win.GetName());
        // A value without a name gives null instead of its number, and GetNames keeps such a null
        // in its place.
        Assert.Null(((EGamestate)7).GetName());
        Assert.Equal(new[] { "Menu", null, "Tie" }, new[] { EGamestate.Menu, (EGamestate)0, EGamestate.Tie }.GetNames());

        Passenger? found = null;
        BrindleExtensions.FindOnScene(ref found);
        Assert.Null(found);
        var p = new GameObject("p").AddComponent<Passenger>();
        BrindleExtensions.FindOnScene(ref found);
        Assert.Same(p, found);
        var other = new GameObject("q").AddComponent<Passenger>();
        // A live receiver is returned as it is, even though p would be found in the scene; the
        // search is only for a null receiver.
        Assert.Same(other, other.FindOrUse());
        Assert.Same(p, ((Passenger?)null).FindOrUse());

        // X is the lower bound and Y the upper one.
        for (int i = 0; i < 100; i++) Assert.InRange(new Vector2(2f, 3f).FromMinMax(), 2f, 3f);
    }

    /// <summary>
    /// The members differ in access and in being static or not, so that each look-up below has to
    /// cope with another kind. Twice also reads the static field: for 3 it gives 2 * 3 + 4 - 4 = 6.
    /// </summary>
    private class Base
    {
        private static int hidden = 4;
        private int secret = 1;
        protected int Shown => secret + 1;
        private static int Twice(int x) => 2 * x + hidden - 4;
        protected virtual string Hello(string name) => "hello " + name;
    }

    private sealed class Derived : Base
    {
        public Derived() { }
        public Derived(string name) => Name = name;
        public string Name { get; } = "";
        private int Add(int a, int b) => a + b;
    }

    [Fact]
    public void ReflectionExtensions_reach_members_by_name()
    {
        var d = new Derived();
        // The private field is declared by Base and not by Derived. The same look-up finds it with
        // false and gives null with true.
        Assert.NotNull(ReflectionExtensions.GetFieldRecursive(typeof(Derived), "secret", false));
        Assert.Null(ReflectionExtensions.GetFieldRecursive(typeof(Derived), "secret", true));
        Assert.Null(ReflectionExtensions.GetPropertyRecursive(typeof(Derived), "Nope", false));
        Assert.Equal(1, ReflectionExtensions.FetchField(d, "secret"));
        // A Type passed as the target reaches static members, an object its instance members.
        Assert.Equal(4, ReflectionExtensions.FetchField(typeof(Base), "hidden"));
        Assert.Equal(2, ReflectionExtensions.FetchProperty(d, "Shown"));
        Assert.Equal(5, ReflectionExtensions.CallMethod(d, "Add", new object?[] { 2, 3 }));
        Assert.Equal("hello x", ReflectionExtensions.CallMethod(d, "Hello", new object?[] { "x" }));
        Assert.Equal(6, ReflectionExtensions.CallMethod(typeof(Base), "Twice", new object?[] { 3 }));
        Assert.Equal("n", ((Derived)ReflectionExtensions.CreateInstance(typeof(Derived), new object[] { "n" })).Name);
        // The parameter types are given explicitly here, whereas the shorter overload has to work
        // them out from the arguments. That is why a null argument, which has no type, is refused
        // at the end of this test.
        Assert.IsType<Derived>(ReflectionExtensions.CreateInstance(typeof(Derived), Type.EmptyTypes, Array.Empty<object>()));

        Assert.Throws<MissingMemberException>(() => ReflectionExtensions.FetchField(d, "nothing"));
        // Add exists but takes two arguments, so a wrong argument count is reported in the same
        // way as a missing name.
        Assert.Throws<MissingMemberException>(() => ReflectionExtensions.CallMethod(d, "Add", new object?[] { 2 }));
        Assert.Throws<MissingMemberException>(() => ReflectionExtensions.CallMethod(typeof(Derived), "Twice", new object?[] { 3 })); // declared by Base only
        Assert.Throws<MissingMethodException>(() => ReflectionExtensions.CreateInstance(typeof(Derived), new object[] { 1 }));
        Assert.Throws<ArgumentException>(() => ReflectionExtensions.CreateInstance(typeof(Derived), new object[] { null! }));
    }

    /// <summary>A kinematic body "body" with its collider on a child "part", moved to a point and left for a few steps.</summary>
    private static (Rigidbody Body, GameObject Part) BodyWithPart(Vector3 at)
    {
        var body = new GameObject("body");
        body.Transform.Position = at;
        var rb = body.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        // The collider sits on a child with its own name, so the events can tell whether they pass
        // on the body's transform or the collider's.
        var part = new GameObject("part", body.Transform);
        part.AddComponent<SphereCollider>().Radius = 0.5f;
        return (rb, part);
    }

    [Fact]
    public void CollisionListener_forwards_the_other_party_transform_of_real_contacts_and_overlaps()
    {
        CollisionListener? solid = null, zone = null;
        Rigidbody? body = null;
        StartScene(() =>
        {
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(0f, 10f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            var wallBody = wall.AddComponent<Rigidbody>();
            // Without gravity the wall stays at its height until the body touches it.
            wallBody.UseGravity = false;
            solid = wall.AddComponent<CollisionListener>();

            var trigger = new GameObject("zone");
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 2f);
            box.IsTrigger = true;
            zone = trigger.AddComponent<CollisionListener>();

            body = BodyWithPart(new Vector3(0f, -5f, 0f)).Body;
        });
        var got = new List<string>();
        solid!.CollisionEnterEvent += t => got.Add("enter " + t.Name);
        solid.CollisionExitEvent += t => got.Add("exit " + t.Name);
        zone!.TriggerEnterEvent += t => got.Add("trigger " + t.Name);
        zone.TriggetExitEvent += t => got.Add("trigger exit " + t.Name);

        void MoveTo(Vector3 p)
        {
            // The six frames give physics time to carry out the move and report the contact before
            // the next move starts.
            body!.MovePosition(p);
            Host.RunFrames(6);
        }
        MoveTo(Vector3.Zero);                    // into the trigger
        MoveTo(new Vector3(0f, -5f, 0f));        // out again
        // The sphere's top reaches 9.2 + 0.5 = 9.7, while the wall's underside is at 10 - 0.5 =
        // 9.5, so the two overlap by 0.2.
        MoveTo(new Vector3(0f, 9.2f, 0f));       // up against the floating wall's body, which it pushes
        MoveTo(new Vector3(0f, -5f, 0f));
        // A collision names the other body (above the collider that touched); a trigger names the collider.
        Assert.Equal(new[] { "trigger part", "trigger exit part", "enter body", "exit body" }, got);
    }

    [Fact]
    public void CollisionListener2D_forwards_the_other_party_transform_of_real_2D_contacts()
    {
        CollisionListener2D? listener = null;
        GameObject? disc = null;
        StartScene(() =>
        {
            var wall = new GameObject("wall");
            wall.AddComponent<BoxCollider2D>();
            listener = wall.AddComponent<CollisionListener2D>();
            var zone = new GameObject("zone");
            zone.Transform.Position = new Vector3(0f, 5f, 0f);
            zone.AddComponent<BoxCollider2D>().IsTrigger = true;
            zone.AddComponent<CollisionListener2D>();
            disc = new GameObject("disc");
            disc.Transform.Position = new Vector3(-3f, 0f, 0f);
            disc.AddComponent<Rigidbody2D>();
            disc.AddComponent<CircleCollider2D>().Radius = 0.25f;
        });
        var got = new List<string>();
        var zoneListener = GameObject.Find("zone")!.GetComponent<CollisionListener2D>()!;
        zoneListener.TriggerEnterEvent2D += t => got.Add("2D trigger " + t.Name);
        zoneListener.TriggetExitEvent2D += t => got.Add("2D trigger exit " + t.Name);

        void MoveTo(float x, float y)
        {
            // Setting the position makes the disc jump, so it touches nothing on its way between
            // two points.
            disc!.Transform.Position = new Vector3(x, y, 0f);
            Host.RunFrames(3);
        }
        MoveTo(0f, 0f); // no subscriber yet: nothing happens
        MoveTo(-3f, 0f);
        // Subscribing only now keeps the contact just made and ended out of the list, so the
        // single enter and exit come from the next two moves.
        listener!.CollisionEnterEvent2D += t => got.Add("2D enter " + t.Name);
        listener.CollisionExitEvent2D += t => got.Add("2D exit " + t.Name);
        MoveTo(0f, 0f);
        MoveTo(-3f, 0f);
        MoveTo(0f, 5f);
        MoveTo(-3f, 5f);
        Assert.Equal(new[] { "2D enter disc", "2D exit disc", "2D trigger disc", "2D trigger exit disc" }, got);
    }
}
