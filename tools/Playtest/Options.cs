using System.CommandLine;
using System.Globalization;

namespace Playtest;

/// <summary>
/// A verb's parsed options, read by name ("runs", not "--runs") with the verb's own default for one not given.
/// Names and types are declared in <see cref="VerbTable"/>; reading a name the verb did not declare is a bug and throws.
/// </summary>
internal sealed class Options
{
    private readonly ParseResult _result;

    public Options(ParseResult result) => _result = result;

    public string String(string name, string fallback) => Read<string>(name, out var v) ? v ?? fallback : fallback;

    public int Int(string name, int fallback) => Read<int>(name, out var v) ? v : fallback;

    public float Float(string name, float fallback) => Read<float>(name, out var v) ? v : fallback;

    public bool Flag(string name) => Read<bool>(name, out var v) && v;

    /// <summary>The word declared with <see cref="VerbTable.Word"/> under this name.</summary>
    public string Word(string name)
    {
        foreach (Argument a in _result.CommandResult.Command.Arguments)
            if (a.Name == name && a is Argument<string> word) return _result.GetValue(word) ?? "";
        throw new InvalidOperationException($"The verb reads the word {name}, which VerbTable does not declare for it.");
    }

    /// <summary>A "WxH" size; the table's validator has already refused a malformed one.</summary>
    public (int W, int H) Size(string name, int w, int h) =>
        Read<string>(name, out var v) && TryParseSize(v, out var s) ? s : (w, h);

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

    private bool Read<T>(string name, out T? value)
    {
        Option<T>? option = null;
        foreach (Option o in _result.CommandResult.Command.Options)
            if (o.Name == "--" + name) option = o as Option<T>;
        if (option == null) throw new InvalidOperationException($"The verb reads --{name} as {typeof(T).Name}, which VerbTable does not declare for it.");
        value = _result.GetValue(option);
        return _result.GetResult(option) is System.CommandLine.Parsing.OptionResult { Implicit: false };
    }
}
