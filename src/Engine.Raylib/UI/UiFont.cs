using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib.UI;

/// <summary>
/// The UI's TTF font at a few sizes so that text is drawn from an atlas close to its pixel size. The glyphs of all but
/// the largest size can be rasterised on worker threads before the window opens (<see cref="Prepare"/>); the atlases
/// become textures on first use, which needs the window's graphics context. Main thread only, apart from the workers'
/// own memory.
/// </summary>
internal static class UiFont
{
    /// <summary>Glyph padding in the atlas, as Raylib's own TTF loading uses.</summary>
    internal const int Padding = 4;

    // The third size holds the default window's biggest title (about 105 px in a 540 × 960 window) in a 1024 × 1024 atlas.
    private static readonly int[] _sizes = { 24, 48, 112, 160 };

    /// <summary>
    /// The atlases from this size up hold printable ASCII and the typographic marks only: the full set at those sizes
    /// was the biggest single cost of the first frame in memory and upload. Text with other letters uses the largest
    /// full atlas, scaled.
    /// </summary>
    private const int FirstShortBucket = 2;
    private static readonly Font[] _fonts = new Font[_sizes.Length];
    private static readonly bool[] _loaded = new bool[_sizes.Length];
    private static readonly Task<Raster>?[] _rasters = new Task<Raster>?[_sizes.Length];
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

    /// <summary>
    /// The atlas for this text at this pixel height and its bucket (0 once loading fell back to the built-in font); text
    /// the ASCII-only atlas cannot show gets the next size.
    /// </summary>
    public static Font For(float pixelSize, string text, out int bucket)
    {
        bucket = BucketFor(pixelSize, text);
        Font font = Get(bucket);
        // Loading may have fallen back to the built-in font, which has one size only.
        if (_useDefault) bucket = 0;
        return font;
    }

    /// <summary>The atlas for this text at this pixel height: by size, then down to a full one if text needs it.</summary>
    internal static int BucketFor(float pixelSize, string text)
    {
        int bucket = BucketFor(pixelSize);
        return bucket >= FirstShortBucket && !IsShort(text) ? FirstShortBucket - 1 : bucket;
    }

    /// <summary>True when every character of text is in the short atlases.</summary>
    private static bool IsShort(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c is >= ' ' and <= '~' or '\n') continue;
            if (Array.IndexOf(_marks, (int)c) < 0) return false;
        }
        return true;
    }

    private static int[] CodepointsFor(int bucket) => bucket >= FirstShortBucket ? _shortSet : _codepoints ??= BuildCodepoints();

    /// <summary>Dashes, quotes, bullet, ellipsis, euro, minus and star.</summary>
    private static readonly int[] _marks = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2212, 0x2605 };

    /// <summary>The one glyph of the font taller than its size (see <see cref="BuildCodepoints"/>).</summary>
    internal const int TallGlyph = 0x0134;

    private static readonly int[] _shortSet = Enumerable.Range(32, 127 - 32).Concat(_marks).ToArray();

    public static Font Get(int bucket)
    {
        if (_useDefault) return Raylib_cs.Raylib.GetFontDefault();
        if (!_loaded[bucket]) Load(bucket);
        return _useDefault ? Raylib_cs.Raylib.GetFontDefault() : _fonts[bucket];
    }

    /// <summary>
    /// Starts rasterising the sizes on worker threads (no graphics calls), so their first use only uploads. Not the
    /// largest: only windows taller than the default one draw text that big, and made before it is needed it was the
    /// largest block of memory at the first frame; it is rasterised when first asked for (about 5 ms).
    /// </summary>
    public static void Prepare()
    {
        if (!File.Exists(Path)) return;
        string path = Path;
        // One copy of the file for every size (the rasteriser only reads it), not one each.
        Task<byte[]>? file = null;
        for (int i = 0; i < _sizes.Length - 1; i++)
        {
            if (_loaded[i] || _rasters[i] != null) continue;
            int size = _sizes[i];
            int[] codepoints = CodepointsFor(i);
            file ??= Task.Run(() => File.ReadAllBytes(path));
            Task<byte[]> read = file;
            _rasters[i] = Task.Run(async () => Raster.Make(await read.ConfigureAwait(false), size, codepoints));
        }
    }

    public static void Unload()
    {
        for (int i = 0; i < _rasters.Length; i++)
        {
            // Work never uploaded is freed here; a failed read left nothing to free.
            Task<Raster>? pending = _rasters[i];
            _rasters[i] = null;
            if (pending != null && pending.Wait(Timeout.Infinite) && pending.IsCompletedSuccessfully) pending.Result.Free();
        }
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
        int[] codepoints = CodepointsFor(bucket);
        Font f = TakeRaster(bucket, out Font prepared) ? prepared : Raylib_cs.Raylib.LoadFontEx(Path, _sizes[bucket], codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            FallBack($"UI font '{Path}' could not be loaded; text uses the built-in font.");
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[bucket] = f;
    }

    /// <summary>The font from the worker's rasterisation of this size, if one was started and succeeded.</summary>
    private static bool TakeRaster(int bucket, out Font font)
    {
        font = default;
        Task<Raster>? pending = _rasters[bucket];
        _rasters[bucket] = null;
        if (pending == null) return false;
        try
        {
            Raster raster = pending.GetAwaiter().GetResult();
            if (!raster.Ok)
            {
                raster.Free();
                return false;
            }
            font = raster.Upload();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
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
        // Not Ĵ (U+0134): its circumflex over a descender is the one glyph taller than the size asked, for which raylib
        // warns at every start. No text of the game uses it; it would draw as raylib's missing-glyph mark.
        for (int c = 160; c <= 383; c++)
            if (c != TallGlyph) list.Add(c);
        list.AddRange(_marks);
        return list.ToArray();
    }

    /// <summary>
    /// Cuts the atlas's empty right and bottom off (its size is a power of two, the glyphs often fill half of it):
    /// less to upload and to keep at the first frame. Glyph rectangles are in pixels and keep their padding, so
    /// text looks the same.
    /// </summary>
    internal static unsafe void CropToGlyphs(Image* atlas, Rectangle* recs, int count)
    {
        float right = 0f, bottom = 0f;
        for (int i = 0; i < count; i++)
        {
            right = MathF.Max(right, recs[i].X + recs[i].Width);
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        }
        int w = Math.Min(atlas->Width, (int)MathF.Ceiling(right) + Padding);
        int h = Math.Min(atlas->Height, (int)MathF.Ceiling(bottom) + Padding);
        if (w == atlas->Width && h == atlas->Height) return;
        // In place, row by row (a row never moves past its source): a new buffer would stay in the allocator's
        // heap after the upload, where the atlas's own large block is given back to the system.
        int pixel = Raylib_cs.Raylib.GetPixelDataSize(1, 1, atlas->Format);
        byte* data = (byte*)atlas->Data;
        for (int y = 1; y < h; y++)
            Buffer.MemoryCopy(data + (long)y * atlas->Width * pixel, data + (long)y * w * pixel, (long)w * pixel, (long)w * pixel);
        atlas->Width = w;
        atlas->Height = h;
    }

    /// <summary>One size's glyphs and atlas image in native memory, as Raylib's TTF loading makes them.</summary>
    private readonly unsafe struct Raster
    {
        private readonly GlyphInfo* _glyphs;
        private readonly Rectangle* _recs;
        private readonly Image _atlas;
        private readonly int _size;
        private readonly int _count;

        private Raster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int count)
        {
            _glyphs = glyphs;
            _recs = recs;
            _atlas = atlas;
            _size = size;
            _count = count;
        }

        public bool Ok => _glyphs != null && _recs != null && _atlas.Data != null;

        public static Raster Make(byte[] file, int size, int[] codepoints)
        {
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
            {
                GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null) return default;
                Rectangle* recs = null;
                Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
                if (recs != null && atlas.Data != null) CropToGlyphs(&atlas, recs, codepoints.Length);
                return new Raster(glyphs, recs, atlas, size, codepoints.Length);
            }
        }

        /// <summary>Makes the atlas a texture; the font then owns the glyphs and rectangles (freed by UnloadFont).</summary>
        public Font Upload()
        {
            Texture2D texture = Raylib_cs.Raylib.LoadTextureFromImage(_atlas);
            Raylib_cs.Raylib.UnloadImage(_atlas);
            return new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
        }

        public void Free()
        {
            if (_glyphs != null) Raylib_cs.Raylib.UnloadFontData(_glyphs, _count);
            if (_recs != null) Raylib_cs.Raylib.MemFree(_recs);
            if (_atlas.Data != null) Raylib_cs.Raylib.UnloadImage(_atlas);
        }
    }
}
