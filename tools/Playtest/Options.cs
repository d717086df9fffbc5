using System.CommandLine;
using System.Globalization;

namespace Playtest;

/// <summary>
/// A verb's parsed options, read by name ("runs", not "--runs"); one not given reads as the default
/// <see cref="VerbTable"/> declares for it, the one the help shows. Reading a name the verb did not declare, or as
/// another type, is a bug and throws.
/// </summary>
internal sealed class Options
{
    private readonly ParseResult _result;

    public Options(ParseResult result) => _result = result;

    public string String(string name) => Read<string>(name) ?? "";

    public int Int(string name) => Read<int>(name);

    public float Float(string name) => Read<float>(name);

    public bool Flag(string name) => Read<bool>(name);

    /// <summary>The word declared with <see cref="VerbTable.Word"/> under this name.</summary>
    public string Word(string name)
    {
        foreach (Argument a in _result.CommandResult.Command.Arguments)
            if (a.Name == name && a is Argument<string> word) return _result.GetValue(word) ?? "";
        throw new InvalidOperationException($"The verb reads the word {name}, which VerbTable does not declare for it.");
    }

    /// <summary>A "WxH" size; the table's validator has already refused a malformed one.</summary>
    public (int W, int H) Size(string name) =>
        TryParseSize(Read<string>(name), out var s) ? s : throw new InvalidOperationException($"--{name} is declared with a default that is no size.");

    public static bool TryParseSize(string? text, out (int W, int H) size)
    {
        size = default;
        string[] parts = (text ?? "").Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 1 || h < 1) return false;
        size = (w, h);
        return true;
    }

    private T? Read<T>(string name)
    {
        foreach (Option o in _result.CommandResult.Command.Options)
            if (o.Name == "--" + name && o is Option<T> option) return _result.GetValue(option);
        throw new InvalidOperationException($"The verb reads --{name} as {typeof(T).Name}, which VerbTable does not declare for it.");
    }
}
