/*
 * Checks what the UI renderer draws by reading single pixels back, which needs a real window and
 * so a display. Both tests go through DrawOnce: it opens the window, starts the scene in a
 * headless host, draws into a render texture and passes the picture to the test's second callback.
 * The first callback makes the scene's objects and is handed to the host's scene start. The
 * sampled positions rely on a bar 1080 units wide spanning a window of 270 pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.UI;

public class UiRendererTests : EngineFixture
{
    /// <summary>
    /// Opens a hidden window, builds the scene, draws its UI once into a texture and hands the picture to read, then
    /// closes everything; the host is handed on for checks after the draw.
    /// </summary>
    private static void DrawOnce(int w, int h, Action build, Action<Raylib_cs.Image, HeadlessHost> read)
    {
        UiRenderer.FontPath = ShippedFont.Path;
        // The hidden flag takes effect only if it is set before InitWindow, and the render texture
        // below needs the graphics context that InitWindow creates.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(w, h, "ui test");
        try
        {
            HeadlessHost host = UITestScene.Start(w, h, build);
            var target = RL.LoadRenderTexture(w, h);
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            UiRenderer.Draw();
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            // A render texture reads back bottom row first; the flip makes y count down from the
            // top, as window pixels do.
            RL.ImageFlipVertical(ref image);
            try
            {
                read(image, host);
            }
            finally
            {
                // Graphics objects are released while the window is still open, because
                // CloseWindow destroys their context. The finally block does this even when an
                // assertion in read throws.
                RL.UnloadImage(image);
                RL.UnloadRenderTexture(target);
                UiRenderer.Unload();
            }
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    [DisplayFact]
    public void Draws_a_filled_bar_and_a_label_with_the_shipped_font()
    {
        const int w = 270, h = 480;
        DrawOnce(w, h, () =>
        {
            Canvas canvas = UIFactory.Canvas();
            Image bar = UIFactory.Image(canvas.Transform, "bar", Color.Red).Place(Anchors.TopLeft, Vector2.Zero, new Vector2(1080f, 400f));
            bar.FillAmount = 0.5f;
            UIFactory.Text(canvas.Transform, "label", "LEVEL 1", 120f, Color.White).Place(Anchors.Center, Vector2.Zero, new Vector2(1000f, 200f));
        }, (image, host) =>
        {
            // Half of 270 pixels is 135, so x = 67 falls in the filled part and x = 202 in the
            // empty part.
            Raylib_cs.Color filled = RL.GetImageColor(image, w / 4, 50);
            Raylib_cs.Color empty = RL.GetImageColor(image, w * 3 / 4, 50);
            int lit = 0;
            // Counts bright pixels along the middle row, where the centred label lies. The bounds
            // of 5 and 265 ask for some glyph strokes but not for a solid band.
            for (int x = 0; x < w; x++)
                if (RL.GetImageColor(image, x, h / 2).R > 200) lit++;

            Assert.Equal((255, 0), (filled.R, filled.G));
            Assert.Equal(0, empty.R);
            Assert.InRange(lit, 5, w - 5);
            Assert.Equal(0, Log.CountCaptured(LogLevel.Error, "font"));
            host.RunFrames(1);
        });
    }

    /// <summary>A bar that fills from the right shows its right part; a leader is a line between its two window points.</summary>
    [DisplayFact]
    public void A_bar_fills_from_the_right_and_a_leader_draws_between_its_points()
    {
        const int w = 270, h = 480;
        DrawOnce(w, h, () =>
        {
            Canvas canvas = UIFactory.Canvas();
            Image bar = UIFactory.Image(canvas.Transform, "bar", Color.Red).Place(Anchors.TopLeft, Vector2.Zero, new Vector2(1080f, 400f));
            bar.FillAmount = 0.25f;
            bar.FillFromRight = true;
            var go = new GameObject("leader", canvas.Transform);
            Leader leader = go.AddComponent<Leader>();
            leader.Color = new Color(0f, 1f, 0f);
            leader.Width = 12f;
            leader.From = new Vector2(20f, 300f);
            leader.To = new Vector2(250f, 300f);
        }, (image, _) =>
        {
            // A quarter fill from the right covers about x = 202 to 270, so x = 250 is red and x =
            // 135 is not.
            Raylib_cs.Color right = RL.GetImageColor(image, w - 20, 50);
            Raylib_cs.Color left = RL.GetImageColor(image, w / 2, 50);
            Raylib_cs.Color onLine = RL.GetImageColor(image, w / 2, 300);
            Raylib_cs.Color offLine = RL.GetImageColor(image, w / 2, 330);

            Assert.Equal((255, 0), (right.R, right.G));
            Assert.Equal(0, left.R);
            Assert.True(onLine.G > 200 && onLine.R < 60, $"the line's middle is {onLine}");
            Assert.True(offLine.G < 40, $"beside the line is {offLine}");
        });
    }
}
