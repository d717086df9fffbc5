/*
 * Draws a small canvas with the real renderer into an off-screen texture and reads single pixels
 * back. It needs a graphics context, so a hidden window is opened first and closed in the finally
 * block, whatever the assertions do. The scene itself still runs in the headless host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.UI;

public class UiRendererTests : EngineFixture
{
    [DisplayFact]
    public void Draws_a_filled_bar_and_a_label_with_the_shipped_font()
    {
        const int w = 270, h = 480;
        UiRenderer.FontPath = ShippedFont.Path;
        // The flag takes effect when the window is created, so it must come before InitWindow.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(w, h, "ui test");
        try
        {
            var host = UITestScene.Start(w, h, () =>
            {
                Canvas canvas = UIFactory.Canvas();
                // At 270 × 480 the scale is 0.25, so the bar covers 270 × 100 pixels and its
                // filled half ends at X = 135. The samples at X = 67 and 202 fall on either side.
                Image bar = UIFactory.Image(canvas.Transform, "bar", Color.Red).Place(Anchors.TopLeft, Vector2.Zero, new Vector2(1080f, 400f));
                bar.FillAmount = 0.5f;
                UIFactory.Text(canvas.Transform, "label", "LEVEL 1", 120f, Color.White).Place(Anchors.Center, Vector2.Zero, new Vector2(1000f, 200f));
            });
            var target = RL.LoadRenderTexture(w, h);
            RL.BeginTextureMode(target);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            UiRenderer.Draw();
            RL.EndTextureMode();
            var image = RL.LoadImageFromTexture(target.Texture);
            // Render textures are stored bottom row first; without the flip the bar would be
            // sampled at the wrong end.
            RL.ImageFlipVertical(ref image);

            Raylib_cs.Color filled = RL.GetImageColor(image, w / 4, 50);
            Raylib_cs.Color empty = RL.GetImageColor(image, w * 3 / 4, 50);
            int lit = 0;
            // Counts bright pixels along the middle row, through the label: some must be lit, but
            // not nearly the whole row, as a solid block would give.
            for (int x = 0; x < w; x++)
                if (RL.GetImageColor(image, x, h / 2).R > 200) lit++;
            RL.UnloadImage(image);
            RL.UnloadRenderTexture(target);
            // Frees the renderer's resources while the graphics context still exists.
            UiRenderer.Unload();

            Assert.Equal((255, 0), (filled.R, filled.G));
            Assert.Equal(0, empty.R);
            Assert.InRange(lit, 5, w - 5);
            Assert.Equal(0, Log.CountCaptured(LogLevel.Error, "font"));
            host.RunFrames(1);
        }
        finally
        {
            RL.CloseWindow();
        }
    }
}
