using System.Text;

namespace Tabrel.Content.Levels;

/// <summary>
/// A level file that cannot be built: which file, which member, and why. The message is one line of readable length
/// whatever the file holds: line breaks and other control characters become spaces and each part is cut short, so a
/// member name or a value quoted from a damaged file cannot spill over the log.
/// </summary>
public sealed class LevelFileException : Exception
{
    public const int MaxFileLength = 60;
    public const int MaxFieldLength = 80;
    public const int MaxProblemLength = 160;

    public LevelFileException(string file, string field, string problem, Exception? inner = null)
        : base($"Level file '{OneLine(file, MaxFileLength)}': {OneLine(field, MaxFieldLength)}: {OneLine(problem, MaxProblemLength)}", inner)
    {
        File = file;
        Field = field;
    }

    /// <summary>A problem with the file as a whole (missing, unreadable), which names no member.</summary>
    public LevelFileException(string file, string problem, Exception? inner = null)
        : base($"Level file '{OneLine(file, MaxFileLength)}': {OneLine(problem, MaxProblemLength)}", inner)
    {
        File = file;
        Field = "";
    }

    public string File { get; }

    /// <summary>The member as a path ("platforms[0].radius"), "$" for the whole document, "" for the file itself.</summary>
    public string Field { get; }

    /// <summary>text on one line, at most max characters (the cut marked with "...").</summary>
    public static string OneLine(string text, int max)
    {
        var b = new StringBuilder(Math.Min(text.Length, max + 3));
        foreach (char c in text)
        {
            if (b.Length == max)
            {
                b.Append("...");
                break;
            }
            b.Append(char.IsControl(c) || char.IsSurrogate(c) || c == '\u2028' || c == '\u2029' ? ' ' : c);
        }
        return b.ToString();
    }
}
