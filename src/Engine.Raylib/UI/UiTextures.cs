using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib.UI;

/// <summary>Sprite textures by path, loaded once; a path that cannot be loaded is logged once and gives no texture.</summary>
internal static class UiTextures
{
    private static readonly Dictionary<string, Texture2D> _byPath = new(StringComparer.Ordinal);

    /// <summary>The texture of an image file, or one with id 0 when the file cannot be loaded.</summary>
    public static Texture2D Get(string path)
    {
        if (_byPath.TryGetValue(path, out Texture2D t)) return t;
        string full = System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(AppContext.BaseDirectory, path);
        t = default;
        if (File.Exists(full))
        {
            t = Raylib_cs.Raylib.LoadTexture(full);
            if (t.Id != 0) Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        if (t.Id == 0) Log.Error($"UI sprite '{path}' could not be loaded from '{full}'; its colour is drawn instead.");
        _byPath[path] = t;
        return t;
    }

    public static void Unload()
    {
        foreach (Texture2D t in _byPath.Values)
            if (t.Id != 0) Raylib_cs.Raylib.UnloadTexture(t);
        _byPath.Clear();
    }
}
