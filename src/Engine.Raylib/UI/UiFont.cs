using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib.UI;

/// <summary>
/// The UI's TTF font, rasterised lazily at a few sizes so that text is drawn from an atlas close to its pixel size.
/// Needs the window's graphics context; main thread only.
/// </summary>
internal static class UiFont
{
    private static readonly int[] _sizes = { 24, 48, 96, 160 };
    private static readonly Font[] _fonts = new Font[_sizes.Length];
    private static readonly bool[] _loaded = new bool[_sizes.Length];
    private static int[]? _codepoints;
    private static bool _missingLogged;
    private static bool _useDefault;

    /// <summary>The TTF file; by default the one copied next to the game under content/fonts.</summary>
    public static string Path { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Index of the atlas used for text of this pixel height (the smallest at least as tall, else the largest).</summary>
    public static int BucketFor(float pixelSize)
    {
        if (_useDefault) return 0;
        for (int i = 0; i < _sizes.Length; i++)
            if (_sizes[i] >= pixelSize) return i;
        return _sizes.Length - 1;
    }

    /// <summary>The atlas for text of this pixel height and its bucket (0 once loading fell back to the built-in font).</summary>
    public static Font For(float pixelSize, out int bucket)
    {
        bucket = BucketFor(pixelSize);
        Font font = Get(bucket);
        // Loading may have fallen back to the built-in font, which has one size only.
        bucket = BucketFor(pixelSize);
        return font;
    }

    public static Font Get(int bucket)
    {
        if (_useDefault) return Raylib_cs.Raylib.GetFontDefault();
        if (!_loaded[bucket]) Load(bucket);
        return _useDefault ? Raylib_cs.Raylib.GetFontDefault() : _fonts[bucket];
    }

    public static void Unload()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_loaded[i] && _fonts[i].Texture.Id != 0) Raylib_cs.Raylib.UnloadFont(_fonts[i]);
            _loaded[i] = false;
            _fonts[i] = default;
        }
        _useDefault = false;
    }

    private static void Load(int bucket)
    {
        _loaded[bucket] = true;
        if (!File.Exists(Path))
        {
            FallBack($"UI font '{Path}' was not found; text uses the built-in font.");
            return;
        }
        _codepoints ??= BuildCodepoints();
        Font f = Raylib_cs.Raylib.LoadFontEx(Path, _sizes[bucket], _codepoints, _codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            FallBack($"UI font '{Path}' could not be loaded; text uses the built-in font.");
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[bucket] = f;
    }

    private static void FallBack(string message)
    {
        _useDefault = true;
        if (_missingLogged) return;
        _missingLogged = true;
        Log.Error(message);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212, 0x2605 });
        return list.ToArray();
    }
}
