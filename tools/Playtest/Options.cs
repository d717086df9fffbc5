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

    /// <summary>The text given, else the declared default, else "".</summary>
    public string String(string name) => _result.GetValue(Declared<string>(name)) ?? "";

    public int Int(string name) => Valued<int>(name);

    /// <summary>The number given, or null for an option declared without a default and left out.</summary>
    public int? OptionalInt(string name)
    {
        Option<int> option = Declared<int>(name);
        return _result.GetResult(option) is System.CommandLine.Parsing.OptionResult { Implicit: false } ? _result.GetValue(option) : null;
    }

    public float Float(string name) => Valued<float>(name);

    public bool Flag(string name) => _result.GetValue(Declared<bool>(name));

    /// <summary>The word declared with <see cref="VerbTable.Word"/> under this name.</summary>
    public string Word(string name)
    {
        foreach (Argument a in _result.CommandResult.Command.Arguments)
            if (a.Name == name && a is Argument<string> word) return _result.GetValue(word) ?? "";
        throw new InvalidOperationException($"The verb reads the word {name}, which VerbTable does not declare for it.");
    }

    /// <summary>A "WxH" size; the table's validator has already refused a malformed one.</summary>
    public (int W, int H) Size(string name) =>
        TryParseSize(_result.GetValue(Declared<string>(name)), out var s) ? s : throw new InvalidOperationException($"--{name} is declared with a default that is no size.");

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

    /// <summary>A value that is there whether given or not: the option must declare a default.</summary>
    private T Valued<T>(string name)
    {
        Option<T> option = Declared<T>(name);
        if (!option.HasDefaultValue && _result.GetResult(option) is not System.CommandLine.Parsing.OptionResult { Implicit: false })
            throw new InvalidOperationException($"--{name} has no default in VerbTable; read it with {nameof(OptionalInt)}.");
        return _result.GetValue(option)!;
    }

    private Option<T> Declared<T>(string name)
    {
        foreach (Option o in _result.CommandResult.Command.Options)
            if (o.Name == "--" + name && o is Option<T> option) return option;
        throw new InvalidOperationException($"The verb reads --{name} as {typeof(T).Name}, which VerbTable does not declare for it.");
    }
}
