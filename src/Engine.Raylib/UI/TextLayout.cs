/*
 * Splits text at newlines and, when wrapping, at the last space or inside a word that has none
 * before it, using glyph advances scaled from the atlas size. Callers ask Matches first and call
 * Build only on a mismatch; Line and Width then index two parallel lists that hold until the next
 * Build.
 */
using System.Text;
using Raylib_cs;

namespace Engine.Raylib.UI;

/// <summary>
/// A text broken into lines for one font atlas, pixel size and width, with each line's UTF-8 bytes and width.
/// Kept on the text widget and rebuilt only when one of those inputs changes.
/// </summary>
internal sealed unsafe class TextLayout
{
    private readonly List<byte[]> _lines = new();
    private readonly List<float> _widths = new();

    public string Source { get; private set; } = "";
    /// <summary>
    /// At -1 a new layout matches no positive pixel size, so its first check leads to Build.
    /// </summary>
    public float PixelSize { get; private set; } = -1f;
    public float MaxWidth { get; private set; } = -1f;
    public bool Wrap { get; private set; }
    public int Bucket { get; private set; } = -1;

    public int LineCount => _lines.Count;

    public byte[] Line(int i) => _lines[i];

    public float Width(int i) => _widths[i];

    /// <summary>
    /// The font itself is not compared; its bucket stands for it. The width counts only when
    /// wrapping, so resizing an unwrapped text's box keeps the layout.
    /// </summary>
    public bool Matches(string source, float pixelSize, float maxWidth, bool wrap, int bucket) =>
        PixelSize == pixelSize && Bucket == bucket && Wrap == wrap && (!wrap || MaxWidth == maxWidth)
        && string.Equals(Source, source, StringComparison.Ordinal);

    public void Build(Font font, string source, float pixelSize, float maxWidth, bool wrap, int bucket)
    {
        Source = source;
        PixelSize = pixelSize;
        MaxWidth = maxWidth;
        Wrap = wrap;
        Bucket = bucket;
        _lines.Clear();
        _widths.Clear();
        float k = font.BaseSize > 0 ? pixelSize / font.BaseSize : 1f;
        int start = 0;
        // Running one step past the last character closes the final paragraph: "a\n" gives two
        // lines, the second empty, and an empty text gives one.
        for (int i = 0; i <= source.Length; i++)
        {
            if (i < source.Length && source[i] != '\n') continue;
            int end = i > start && source[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(font, k, source, start, end);
            start = i + 1;
        }
    }

    private void BreakParagraph(Font font, float k, string s, int start, int end)
    {
        int lineStart = start;
        int lastSpace = -1;
        float lineWidth = 0f;
        int i = start;
        while (i < end)
        {
            // A surrogate pair is taken whole (len 2); an invalid unit decodes as U+FFFD with len
            // 1, so the loop still advances.
            Rune.DecodeFromUtf16(s.AsSpan(i, end - i), out Rune r, out int len);
            float a = Advance(font, r.Value) * k;
            // A space never triggers a break, since Emit trims it from the line's end; i >
            // lineStart keeps at least one character on each line of a very narrow box.
            if (Wrap && lineWidth + a > MaxWidth && i > lineStart && r.Value != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    Emit(font, k, s, lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    // With advances of 10 and a limit of 50, "aa bbb" breaks at the third b: "aa"
                    // is emitted and "bb" carries over as 20.
                    lineWidth = Measure(font, k, s, lineStart, i);
                }
                else
                {
                    Emit(font, k, s, lineStart, i);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            if (r.Value == ' ') lastSpace = i;
            lineWidth += a;
            i += len;
        }
        Emit(font, k, s, lineStart, end);
    }

    private void Emit(Font font, float k, string s, int start, int end)
    {
        while (end > start && s[end - 1] == ' ') end--;
        int count = Encoding.UTF8.GetByteCount(s.AsSpan(start, end - start));
        // The extra byte stays zero and ends the string for the native drawing call.
        var bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(s.AsSpan(start, end - start), bytes);
        _lines.Add(bytes);
        _widths.Add(Measure(font, k, s, start, end));
    }

    private static float Measure(Font font, float k, string s, int start, int end)
    {
        float w = 0f;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(s.AsSpan(i, end - i), out Rune r, out int len);
            w += Advance(font, r.Value);
            i += len;
        }
        return w * k;
    }

    // The same advance the drawing call uses, so measured and drawn widths agree.
    private static float Advance(Font font, int codepoint)
    {
        int index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        if (index < 0 || index >= font.GlyphCount) return 0f;
        int adv = font.Glyphs[index].AdvanceX;
        return adv != 0 ? adv : font.Recs[index].Width;
    }
}
