using Engine.Hosting;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>
/// The F3 overlay: frame time, fixed steps and their time, fps, GC counts and heap, in the window's bottom-left
/// corner, under every screen's lowest label and button at any shape from 9:16 to 21:9, sized with the window.
/// The text is rebuilt a few times a second, not every frame. Main thread only.
/// </summary>
internal sealed class FrameOverlay
{
    /// <summary>The overlay's text with every figure at its widest in play.</summary>
    internal const string WidestText = "frame 999.99 ms  steps 5 (999.99 ms)  fps 9999\nGC 99999/9999/9999  heap 9999999 KB";

    /// <summary>
    /// Widest a line of <see cref="WidestText"/> is in raylib's own font, per pixel of text height (a display test
    /// measures it), so the space the overlay covers is known without a window.
    /// </summary>
    internal const float WidthPerSize = 24f;

    private string _text = "";
    private int _frame;

    /// <summary>Height of one line of text at this window height, in pixels.</summary>
    internal static int FontSize(int windowHeight) => Math.Clamp(windowHeight / 64, 12, 22);

    /// <summary>The overlay's box (x, y, width, height) for this text size and window height.</summary>
    internal static (int X, int Y, int W, int H) Box(int textWidth, int size, int windowHeight)
    {
        int pad = size / 3;
        int h = 2 * size + size / 2 + 2 * pad;
        return (4, windowHeight - h - 4, textWidth + 2 * pad, h);
    }

    /// <summary>The most of the window the overlay covers at this window height: what no label or button may lie under.</summary>
    internal static (int X, int Y, int W, int H) Reserved(int windowHeight)
    {
        int size = FontSize(windowHeight);
        return Box((int)MathF.Ceiling(WidthPerSize * size), size, windowHeight);
    }

    public void Draw(EngineLoop loop, double frameMs)
    {
        if (_frame++ % 15 == 0)
        {
            _text = $"frame {frameMs:0.00} ms  steps {loop.LastFrameSteps} ({loop.LastFrameStepMilliseconds:0.00} ms)  fps {RaylibApi.GetFPS()}\n" +
                    $"GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}  heap {GC.GetTotalMemory(false) / 1024} KB";
        }
        int size = FontSize(RaylibApi.GetScreenHeight());
        var (x, y, w, h) = Box(RaylibApi.MeasureText(_text, size), size, RaylibApi.GetScreenHeight());
        RaylibApi.DrawRectangle(x, y, w, h, new Raylib_cs.Color(0, 0, 0, 160));
        RaylibApi.DrawText(_text, x + size / 3, y + size / 3, size, Raylib_cs.Color.White);
    }
}
