using System.Text;
using Tabrel.Content.Levels;

namespace Playtest.Fuzz;

/// <summary>The shipped level files, damaged, through the game's level reader; its one refusal is a <see cref="LevelFileException"/>.</summary>
internal sealed class LevelsTarget : IFuzzTarget
{
    private readonly List<(string Name, string Json)> _files = new();
    private string _name = "";

    public string Kind => "levels";

    public void Prepare()
    {
        foreach (string path in Directory.GetFiles(LevelLibrary.Directory, "level*.json").Order(StringComparer.Ordinal))
            _files.Add((Path.GetFileName(path), File.ReadAllText(path)));
        if (_files.Count == 0) throw new InvalidOperationException($"No level files in '{LevelLibrary.Directory}'.");
    }

    public byte[] Mutate(System.Random random)
    {
        var (name, json) = _files[random.Next(_files.Count)];
        _name = name;
        return random.Next(5) == 0 ? ByteMutator.Damage(random, Encoding.UTF8.GetBytes(json)) : JsonMutator.Mutate(random, json);
    }

    public FuzzVerdict Feed(byte[] input)
    {
        // As File.ReadAllText reads it: a byte-order mark picks the encoding, bad UTF-8 becomes U+FFFD.
        string text;
        using (var reader = new StreamReader(new MemoryStream(input), Encoding.UTF8, detectEncodingFromByteOrderMarks: true)) text = reader.ReadToEnd();
        try
        {
            LevelFileReader.Read(_name.Length > 0 ? _name : "level1.json", text);
            return FuzzVerdict.Accepted;
        }
        catch (LevelFileException e)
        {
            FuzzChecks.OneLine("the refusal", e.Message);
            return FuzzVerdict.Rejected;
        }
    }
}
