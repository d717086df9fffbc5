namespace Tabrel.Content.Levels;

/// <summary>A level file that cannot be built: which file, which member, and why.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, string field, string problem)
        : base($"Level file '{file}': {field}: {problem}")
    {
        File = file;
        Field = field;
    }

    public string File { get; }

    public string Field { get; }
}
