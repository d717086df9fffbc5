/*
 * Checks how JsonUtility reports text that does not hold a record, and how ReadableText.Line makes
 * text fit for a one-line message. Bad text must end in a StoredDataException whichever way it is
 * wrong, and an overwrite must leave the target untouched. The Line tests cover breaks, broken
 * surrogates and the length limit.
 */
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

/// <summary>A record's JSON that does not hold the record fails in one way, naming where and the member, and leaves the record as it was.</summary>
public class RecordReadingTests : EngineFixture
{
    /// <summary>
    /// The base constructor has already reset the engine, so the registration is made on the fresh
    /// state for each test.
    /// </summary>
    public RecordReadingTests() => JsonUtility.Register(RecordJsonContext.Default);

    /// <summary>
    /// A member is expected where one value is at fault, and null where the text as a whole is: a
    /// repeated key, a wrong root, empty or cut-off text. A quoted 7 is refused because only named
    /// literals such as NaN may be strings.
    /// </summary>
    [Theory]
    [InlineData("{\"earnedLevel\":1,\"earnedLevel\":2}", null)]
    [InlineData("{\"name\":\"\\ud800\"}", "name")]
    [InlineData("{\"earnedLevel\":\"7\"}", "earnedLevel")]
    [InlineData("{\"earnedLevel\":1e99}", "earnedLevel")]
    [InlineData("{\"speed\":[1]}", "speed")]
    [InlineData("[1,2]", null)]
    [InlineData("\"text\"", null)]
    [InlineData("", null)]
    [InlineData("{\"earnedLevel\":", null)]
    public void Text_that_does_not_hold_the_record_is_one_error_naming_the_member(string json, string? member)
    {
        var r = new JsonAndResourcesTests.Record { earnedLevel = 5 };
        var e = Assert.Throws<StoredDataException>(() => JsonUtility.FromJsonOverwrite(json, r, "'prefs.json' under \"k\""));
        Assert.Equal(member, e.Member);
        Assert.StartsWith("'prefs.json' under \"k\"", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
        // The first case carries 1 and then 2 for this member, so 5 shows that nothing is assigned
        // before the whole text is accepted.
        Assert.Equal(5, r.earnedLevel);
        Assert.Equal("keep", r.name);
    }

    /// <summary>
    /// The text null is valid JSON but yields no record, so it counts as the same error.
    /// </summary>
    [Theory]
    [InlineData("{\"earnedLevel\":1,\"earnedLevel\":2}")]
    [InlineData("{\"name\":\"\\udc00\"}")]
    [InlineData("null")]
    public void A_new_record_from_bad_text_is_the_same_one_error(string json)
    {
        Assert.Throws<StoredDataException>(() => JsonUtility.FromJson<JsonAndResourcesTests.Record>(json));
    }

    [Fact]
    public void Nesting_past_the_limit_is_refused_not_a_stack_overflow()
    {
        // The brackets balance, so depth is what is tested; a stack overflow cannot be caught and
        // would end the test process.
        string deep = "{\"speed\":" + new string('[', 100_000) + new string(']', 100_000) + "}";
        Assert.Throws<StoredDataException>(() => JsonUtility.FromJsonOverwrite(deep, new JsonAndResourcesTests.Record()));
    }

    [Theory]
    [InlineData("a\nb", "a b")]
    [InlineData("tab\there", "tab here")]
    [InlineData("ok \ud83d\ude00", "ok \ud83d\ude00")]
    public void Text_quoted_in_a_line_has_no_breaks(string text, string line) => Assert.Equal(line, ReadableText.Line(text));

    [Fact]
    public void A_lone_surrogate_quoted_in_a_line_becomes_a_space()
    {
        // Built at run time: attribute strings cannot carry a lone surrogate.
        Assert.Equal(" x", ReadableText.Line(new string((char)0xD800, 1) + "x"));
        Assert.Equal("x ", ReadableText.Line("x" + new string((char)0xDC00, 1)));
    }

    [Fact]
    public void Long_text_is_cut_to_a_readable_length_without_splitting_a_pair()
    {
        // The pair takes positions 9 and 10, so a limit of 10 falls inside it; the cut moves back
        // to 9 and the ellipsis follows.
        string cut = ReadableText.Line(new string('x', 9) + "\ud83d\ude00" + new string('y', 500), 10);
        Assert.Equal(new string('x', 9) + "…", cut);
    }
}
