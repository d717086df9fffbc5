using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// The one error of the stores' readers (the preferences file, a saved record): whatever is wrong with the stored
/// text, and whatever the JSON library throws underneath, it comes out as this, with a one-line message naming where
/// and, when there is one, the member. A <see cref="JsonException"/>, so callers that catch that still do.
/// </summary>
public sealed class StoredDataException : JsonException
{
    public StoredDataException(string where, string? member, string reason, Exception? inner = null)
        : base(Compose(where, member, reason), inner)
    {
        Where = where;
        Member = member;
        Reason = ReadableText.Line(reason);
    }

    /// <summary>What is wrong, on one line, without the place.</summary>
    public string Reason { get; }

    /// <summary>The file, or the file and key, that did not read.</summary>
    public string Where { get; }

    /// <summary>The member of the JSON that did not read, or null when the text as a whole did not.</summary>
    public string? Member { get; }

    private static string Compose(string where, string? member, string reason) =>
        ReadableText.Line(where, 200) + (member == null ? "" : ", member '" + ReadableText.Line(member, 40) + "'") + ": " + ReadableText.Line(reason);
}
