using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Raylib.UI;
using Engine.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Hosting;

public class FrameOverlayTests : EngineFixture
{
    /// <summary>
    /// The space the screens keep clear for the overlay is worked out without a window; in raylib's own font the
    /// overlay's widest text, at every size it is drawn at, fits in it.
    /// </summary>
    [DisplayFact]
    public void The_widest_text_at_every_size_fits_the_space_kept_for_it()
    {
        SceneManager.RegisterScene(0, "overlay", () => { });
        var widths = new List<(int Size, int Width)>();
        var host = new DesktopHost("overlay", 270, 480) { MaxFrames = 1, Silent = true };
        host.AfterFrame = (_, _) =>
        {
            for (int size = FrameOverlay.FontSize(0); size <= FrameOverlay.FontSize(100_000); size++)
                widths.Add((size, RL.MeasureText(FrameOverlay.WidestText, size)));
        };
        host.Run(0);
        Assert.NotEmpty(widths);
        foreach (var (size, width) in widths)
        {
            int height = size * 64;
            var box = FrameOverlay.Box(width, size, height);
            var kept = FrameOverlay.Reserved(height);
            Assert.True(box.W <= kept.W && box.H <= kept.H && box.Y >= kept.Y, $"size {size}: drawn {box}, kept {kept}");
        }
    }
}
