using System.Text;

namespace Engine.Storage;

/// <summary>
/// Text from a file or an exception made fit for one log line: control characters (line breaks too) become spaces and
/// anything past a readable length is cut, so a broken file can never flood the log or split a line.
/// </summary>
public static class ReadableText
{
    /// <summary>Characters kept of a name or a message quoted in a line.</summary>
    public const int DefaultLength = 120;

    public static string Line(string? text, int max = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int keep = Math.Min(text.Length, max);
        // Never cut a surrogate pair in two.
        if (keep < text.Length && keep > 0 && char.IsHighSurrogate(text[keep - 1])) keep--;
        var b = new StringBuilder(keep + 1);
        for (int i = 0; i < keep; i++)
        {
            char c = text[i];
            bool lone = char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < keep && char.IsLowSurrogate(text[i + 1]))
                && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]));
            b.Append(char.IsControl(c) || lone || c is '\u2028' or '\u2029' ? ' ' : c);
        }
        if (keep < text.Length) b.Append('…');
        return b.ToString();
    }
}
