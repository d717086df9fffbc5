/*
 * Builds a real font atlas in native memory, crops it with UiFont.CropToGlyphs and compares the
 * pixels around each glyph before and after. The crop may cut away empty space but must leave
 * glyphs where they were, since the same rectangles index both images. It works on images in main
 * memory and opens no window.
 */
using Engine.Raylib.UI;
using Engine.Tests.Support;
using Raylib_cs;

namespace Engine.Tests.UI;

public class UiFontAtlasCropTests
{
    [Fact]
    public unsafe void Cropped_atlas_is_smaller_and_keeps_every_glyph_with_its_padding()
    {
        byte[] file = File.ReadAllBytes(ShippedFont.Path);
        // The printable ASCII characters, 32 to 126.
        int[] codepoints = Enumerable.Range(32, 95).ToArray();
        const int size = 48, pad = UiFont.Padding;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            Image atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, pad, 0);
            try
            {
                int w0 = atlas.Width, h0 = atlas.Height;
                int bytes = Raylib_cs.Raylib.GetPixelDataSize(w0, h0, atlas.Format);
                // Copied out first, because the crop changes the image in place.
                byte[] before = new ReadOnlySpan<byte>(atlas.Data, bytes).ToArray();
                int pixel = bytes / (w0 * h0);

                UiFont.CropToGlyphs(&atlas, recs, codepoints.Length);

                Assert.True(atlas.Width * atlas.Height < w0 * h0, $"{w0}x{h0} was not cropped");
                // Read after the crop, which may have replaced the buffer.
                byte* after = (byte*)atlas.Data;
                for (int g = 0; g < codepoints.Length; g++)
                {
                    Rectangle r = recs[g];
                    // The padding is part of what must survive, clamped to the old atlas so that
                    // edge glyphs do not read outside it.
                    int x1 = Math.Min(w0, (int)(r.X + r.Width) + pad), y1 = Math.Min(h0, (int)(r.Y + r.Height) + pad);
                    Assert.True(x1 <= atlas.Width && y1 <= atlas.Height, $"glyph {g} is cut");
                    for (int y = Math.Max(0, (int)r.Y - pad); y < y1; y++)
                        for (int x = Math.Max(0, (int)r.X - pad); x < x1; x++)
                            for (int k = 0; k < pixel; k++)
                                Assert.Equal(before[(y * w0 + x) * pixel + k], after[(y * atlas.Width + x) * pixel + k]);
                }
            }
            finally
            {
                // These are native allocations that the garbage collector does not free, so they
                // are released even when an assertion fails.
                Raylib_cs.Raylib.UnloadImage(atlas);
                Raylib_cs.Raylib.MemFree(recs);
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
