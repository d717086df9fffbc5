/*
 * Pins down how Instantiate treats collections and plain fields. Each small component holds the
 * fields for one case; a test copies its object and checks the identity and contents of the
 * result. Dictionaries arrive with references into the copied tree remapped, while a queue, a hash
 * set, a dictionary of delegates or a filled list without a container in the copy makes
 * Instantiate throw. The refusal tests also look through the scene afterwards, so a half-made copy
 * would show.
 */
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class CopyCollectionsTests : EngineFixture
{
    [Serializable]
    public sealed class Tally
    {
        public int Count;
    }

    private sealed class Index : Component
    {
        /// <summary>
        /// The case-insensitive comparer lets a lookup by a differently cased key tell whether the
        /// copy kept it.
        /// </summary>
        public Dictionary<string, Transform> ByName = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<GameObject, Tally> Tallies = new();
        public Dictionary<Type, int> ByType = new();
        /// <summary>
        /// Private but not marked NonSerialized, so a copy carries it.
        /// </summary>
        private int _hits;
        [NonSerialized] public int Cached;

        public int Hits => _hits;

        public void Hit() => _hits++;
    }

    private sealed class Waiting : Component
    {
        public Queue<int> Pending = new();
    }

    private sealed class Seeing : Component
    {
        public HashSet<Transform> Seen = new();
    }

    private sealed class Unmade : Component
    {
        /// <summary>
        /// Null on a fresh instance, so a copy starts with no list to receive entries.
        /// </summary>
        public List<Transform>? Points;
    }

    [Serializable]
    public sealed class Bag
    {
        /// <summary>
        /// The field that stops the copy sits in a nested data class, which is why the error is
        /// expected to name Bag and not the component HoldsBag.
        /// </summary>
        public Dictionary<string, Action> Handlers = new();
    }

    private sealed class HoldsBag : Component
    {
        public Bag Bag = new();
    }

    [Fact]
    public void Dictionaries_arrive_as_new_containers_with_their_comparer_and_remapped_keys_and_values()
    {
        var template = GameObject.CreateTemplate("Runner");
        var arm = new GameObject("Arm", template.Transform);
        var outside = new GameObject("Outside");
        var index = template.AddComponent<Index>();
        index.ByName["arm"] = arm.Transform;
        index.ByName["outside"] = outside.Transform;
        // One key is the copied object and the other lies outside it: the first must turn into the
        // copy, the second stay as it is.
        index.Tallies[template] = new Tally { Count = 2 };
        index.Tallies[outside] = new Tally { Count = 5 };
        index.ByType[typeof(Index)] = 1;

        var copy = Object.Instantiate(template);
        var c = copy.GetComponent<Index>()!;
        Transform copiedArm = copy.Transform.GetChild(0);

        Assert.NotSame(index.ByName, c.ByName);
        Assert.Same(copiedArm, c.ByName["ARM"]); // the comparer came along
        Assert.Same(outside.Transform, c.ByName["outside"]);
        Assert.Equal(new[] { 2, 5 }, new[] { c.Tallies[copy].Count, c.Tallies[outside].Count });
        Assert.NotSame(index.Tallies[template], c.Tallies[copy]);
        // The remapped key replaces the template's instead of being added beside it.
        Assert.False(c.Tallies.ContainsKey(template));
        Assert.Equal(1, c.ByType[typeof(Index)]);
    }

    [Fact]
    public void A_copy_carries_run_time_state_but_not_non_serialized_fields()
    {
        var original = new GameObject("Original");
        var index = original.AddComponent<Index>();
        index.Hit();
        index.Hit();
        index.Cached = 9;

        var c = Object.Instantiate(original).GetComponent<Index>()!;
        // The two hits carry over, whereas Cached falls back from 9 to its default 0.
        Assert.Equal(2, c.Hits);
        Assert.Equal(0, c.Cached);
    }

    [Theory]
    [InlineData(typeof(Waiting), "Waiting", "Pending", "Queue<Int32>")]
    [InlineData(typeof(Seeing), "Seeing", "Seen", "HashSet<Transform>")]
    [InlineData(typeof(HoldsBag), "Bag", "Handlers", "Dictionary<String, Action>")]
    public void A_collection_a_copy_cannot_carry_refuses_the_copy_naming_class_and_field_before_anything_is_made(
        Type component, string owner, string field, string type)
    {
        var template = GameObject.CreateTemplate("Thing");
        template.AddComponent(component);
        // Counting by the base class catches a leftover component of whichever kind.
        int before = Object.FindObjectsOfType<Component>().Count;

        var e = Assert.Throws<InvalidOperationException>(() => Object.Instantiate(template));
        Assert.Contains($"{owner} cannot be copied", e.Message);
        Assert.Contains($"'{field}' ({type})", e.Message);
        Assert.Null(GameObject.Find("Thing"));
        Assert.Equal(before, Object.FindObjectsOfType<Component>().Count);
    }

    [Fact]
    public void A_filled_list_whose_class_makes_no_container_for_the_copy_refuses_it_and_an_empty_one_copies()
    {
        var template = GameObject.CreateTemplate("Thing");
        var unmade = template.AddComponent<Unmade>();
        Assert.Null(Object.Instantiate(template).GetComponent<Unmade>()!.Points);

        unmade.Points = new List<Transform> { template.Transform };
        var e = Assert.Throws<InvalidOperationException>(() => Object.Instantiate(template));
        Assert.Contains("Unmade cannot be copied", e.Message);
        Assert.Contains("'Points' (List<Transform>)", e.Message);
        // The lookup does not see the template's own Unmade, so the single hit is the copy made
        // while the list was null.
        Assert.Single(Object.FindObjectsOfType<Unmade>()); // only the first copy joined the scene
    }
}
