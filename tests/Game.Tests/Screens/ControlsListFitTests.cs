/*
 * Opens the game in a real window, measures the texts of the settings screen with the fonts the
 * window uses, and collects those that do not fit. The work happens in the host's AfterFrame
 * callback, because the scene and fonts exist only while the host runs; the totals are asserted
 * once it has closed.
 */
using Engine.Raylib.Hosting;
using Engine.Raylib.UI;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Screens;

public class ControlsListFitTests : FrameworkFixture
{
    /// <summary>In the font the window draws with, every cell of the list of controls fits its row at every window shape.</summary>
    [DisplayFact]
    public void Every_cell_of_the_controls_list_fits_its_row_in_the_drawn_font()
    {
        GameScenes.RegisterAll();
        // Gathers every misfit, so one failing run lists them all.
        var spill = new List<string>();
        int measured = 0;
        var host = new DesktopHost(GameScenes.Title) { MaxFrames = 3, Silent = true };
        host.AfterFrame = (_, frame) =>
        {
            // Measures once, in the last of the three frames, when the scene has been built and
            // laid out.
            if (frame != 2) return;
            ControlsList list = Engine.Core.Object.FindObjectOfType<SettingsMenu>()!.controlsList!;
            float scale0 = list.canvas!.Scale;
            var layout = new TextLayout();
            (int W, int H) window = (Screen.Width, Screen.Height);
            foreach (var (w, h) in new[] { (540, 960), (960, 540), (1280, 720), (2560, 1080) })
            {
                Screen.SetSize(w, h);
                // The rows must be laid out for the new size before their rectangles and the scale
                // are read.
                list.Refit();
                float scale = list.canvas.Scale;
                foreach (Text? t in list.actions.Concat(list.keys))
                {
                    Rect r = t!.RectTransform!.ScreenRect;
                    float px = MathF.Round(t.FontSize * scale);
                    Raylib_cs.Font font = UiFont.For(px, t.Value, out int bucket);
                    layout.Build(font, t.Value, px, r.Width, wrap: true, bucket);
                    // The first line counts in full and each further one adds the spacing: three
                    // lines at 20 px and a spacing of 1.2 make 20 + 2 * 24 = 68 px.
                    float tall = px + (layout.LineCount - 1) * px * t.LineSpacing;
                    float wide = Enumerable.Range(0, layout.LineCount).Max(layout.Width);
                    measured++;
                    // One pixel of slack absorbs rounding.
                    if (tall > r.Height + 1f || wide > r.Width + 1f) spill.Add($"{w}x{h} \"{t.Value}\": {wide:0}x{tall:0} px in {r.Width:0}x{r.Height:0}");
                }
            }
            // Each view's title stays whole inside the narrowest window.
            SettingsMenu menu = Engine.Core.Object.FindObjectOfType<SettingsMenu>()!;
            Screen.SetSize(540, 960);
            foreach (var (title, size) in new[] { (SettingsMenu.RowsTitle, 1f), (SettingsMenu.ControlsTitle, 1f), (SettingsMenu.ResetTitle, SettingsMenu.ResetTitleShare) })
            {
                float px = MathF.Round(SettingsMenu.TitleSize * size * list.canvas.Scale);
                Raylib_cs.Font font = UiFont.For(px, title, out int bucket);
                layout.Build(font, title, px, float.MaxValue, wrap: false, bucket);
                measured++;
                if (layout.Width(0) > 540f - 20f) spill.Add($"the title \"{title}\" is {layout.Width(0):0} px wide in a 540 px window");
            }
            Assert.NotNull(menu.title);
            // Puts the window back and checks that refitting returns to the very same scale, so it
            // does not drift.
            Screen.SetSize(window.W, window.H);
            list.Refit();
            Assert.Equal(scale0, list.canvas.Scale);
        };
        host.Run(0);
        // Four window shapes, two columns and all rows but one; an empty list of misfits proves
        // nothing if the callback never measured.
        Assert.True(measured >= 4 * 2 * (GameControls.Rows.Length - 1), $"measured {measured} cells");
        Assert.Empty(spill);
    }
}
