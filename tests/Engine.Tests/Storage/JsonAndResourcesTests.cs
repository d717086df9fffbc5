/*
 * Checks how records are turned into JSON and back, and how assets are found by path. The
 * constructor registers a JSON context with JsonUtility before a test runs, since a type that no
 * registered context describes is refused. Resources are either registered under a path or made by
 * a loader that answers for a folder.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public class JsonAndResourcesTests : EngineFixture
{
    public JsonAndResourcesTests() => JsonUtility.Register(RecordJsonContext.Default);

    public sealed class Record
    {
        public int earnedLevel;
        public string name = "keep";
        public float speed = 2.5f;
        /// <summary>
        /// A property, so it must be missing from the JSON although it is public.
        /// </summary>
        public int Hidden { get; set; } = 4;
    }

    private sealed class PoolAsset : Asset
    {
    }

    [Fact]
    public void Json_holds_public_fields_only()
    {
        string json = JsonUtility.ToJson(new Record { earnedLevel = 7 });
        Assert.Equal("{\"earnedLevel\":7,\"name\":\"keep\",\"speed\":2.5}", json);
        // The unknown member is ignored, and name is absent and keeps the value of its field
        // initialiser.
        var back = JsonUtility.FromJson<Record>("{\"earnedLevel\":3,\"other\":1}");
        Assert.Equal(3, back.earnedLevel);
        Assert.Equal("keep", back.name);
    }

    [Fact]
    public void Overwrite_changes_named_fields_and_keeps_the_rest()
    {
        var r = new Record { earnedLevel = 1, name = "mine", speed = 9f };
        JsonUtility.FromJsonOverwrite("{\"earnedLevel\":7,\"unknown\":true}", r);
        Assert.Equal(7, r.earnedLevel);
        Assert.Equal("mine", r.name);
        Assert.Equal(9f, r.speed);
        JsonUtility.FromJsonOverwrite("{}", r);
        Assert.Equal(7, r.earnedLevel);
    }

    [Fact]
    public void A_bad_member_leaves_the_record_untouched()
    {
        var r = new Record { earnedLevel = 1, name = "mine" };
        // The two valid members come before the bad one, so a reader that assigned fields as it
        // went would leave 2 and "b" behind.
        Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJsonOverwrite("{\"earnedLevel\":2,\"name\":\"b\",\"speed\":\"oops\"}", r));
        Assert.Equal((1, "mine"), (r.earnedLevel, r.name));
    }

    [Fact]
    public void A_record_no_registered_context_describes_is_refused_by_name()
    {
        var e = Assert.Throws<NotSupportedException>(() => JsonUtility.ToJson(new PoolAsset()));
        Assert.Contains(typeof(PoolAsset).FullName!, e.Message);
    }

    /// <summary>
    /// The last row is valid JSON but an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1]")]
    public void Invalid_text_throws_a_json_error(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJsonOverwrite(text, new Record()));
    }

    [Fact]
    public void Resources_by_path_and_all_under_a_folder_in_path_order()
    {
        var b = new PoolAsset { Name = "b" };
        var a = new PoolAsset { Name = "a" };
        var nested = new PoolAsset { Name = "n" };
        // Registered out of order, so the order must come from the paths. Deep is expected after
        // b, whereas a plain ordinal sort would put the capital D first.
        Resources.Register("Pooling/b", b);
        Resources.Register("Pooling/a", a);
        Resources.Register("Pooling/Deep/n", nested);
        Resources.Register("Other/x", new PoolAsset());
        Assert.Same(a, Resources.Load<PoolAsset>("Pooling/a"));
        Assert.Null(Resources.Load<PoolAsset>("Pooling/missing"));
        Assert.Equal(new[] { "a", "b", "n" }, Resources.LoadAll<PoolAsset>("Pooling").Select(p => p.Name));
    }

    [Fact]
    public void A_loader_makes_items_on_first_request_and_a_failed_load_gives_null()
    {
        int calls = 0;
        Resources.AddLoader("Levels", path =>
        {
            calls++;
            return path.EndsWith("1", StringComparison.Ordinal) ? GameObject.CreateTemplate(path) : null;
        }, () => new[] { "Levels/Level 1", "Levels/Level 2" });
        Assert.NotNull(Resources.Load<GameObject>("Levels/Level 1"));
        // Served from the first result, so the loader's count stays at 1.
        Assert.NotNull(Resources.Load<GameObject>("Levels/Level 1"));
        Assert.Equal(1, calls);
        Assert.Null(Resources.Load<GameObject>("Levels/Level 2"));
        // The listing names two paths, but Level 2 loads as null and is left out.
        Assert.Single(Resources.LoadAll<GameObject>("Levels"));
    }
}
