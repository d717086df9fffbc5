using Engine.Rendering;
using Engine.Storage;

namespace Engine.UI;

/// <summary>
/// A picture for images: an image file (PNG and the like) or a plain colour. The renderer loads a file once and keeps it;
/// a file it cannot load logs one line and draws <see cref="Color"/> instead. Shared by reference, never changed.
/// </summary>
public sealed class Sprite : Asset
{
    private Sprite(string? path, Color color, string name)
    {
        Path = path;
        Color = color;
        Name = name;
    }

    /// <summary>Image file path; a relative one is taken from the application's folder. Null for a plain-colour sprite.</summary>
    public string? Path { get; }

    /// <summary>The colour of a plain-colour sprite, and what a file that cannot be loaded shows.</summary>
    public Color Color { get; }

    /// <summary>A sprite drawn from an image file; fallback is shown if the file cannot be loaded.</summary>
    public static Sprite FromFile(string path, Color? fallback = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new Sprite(path, fallback ?? Color.White, System.IO.Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>A sprite that is one plain colour.</summary>
    public static Sprite Solid(Color color, string name = "solid") => new(null, color, name);
}
