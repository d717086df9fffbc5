using System.Globalization;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Raylib.UI;
using Engine.Tests.Support;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Screens;

public class RivalTagTests : FrameworkFixture
{
    /// <summary>In the font the window draws with, every rival name fits inside the pill its tag widens to.</summary>
    [DisplayFact]
    public void Every_rival_name_fits_its_pill_in_the_drawn_font()
    {
        GameScenes.RegisterAll();
        var spill = new List<string>();
        int measured = 0;
        var host = new DesktopHost(GameScenes.Title) { MaxFrames = 3, Silent = true };
        host.AfterFrame = (_, frame) =>
        {
            // The tag lives on the race's screen.
            if (frame == 1) Bootstrap.ChangeGameState(EGamestate.Game);
            if (frame != 3) return;
            TextMirror mirror = Object.FindObjectOfType<TextMirror>()!;
            Text label = mirror.GameObject.GetComponent<Text>()!;
            // The label is inset 8 units either side inside its pill.
            const float insets = 16f;
            var layout = new TextLayout();
            foreach (string name in StaticValues.EN_LIST.Distinct())
            {
                string shown = name.ToUpper(CultureInfo.CurrentCulture);
                Raylib_cs.Font font = UiFont.For(label.FontSize, shown, out int bucket);
                layout.Build(font, shown, label.FontSize, float.MaxValue, wrap: false, bucket);
                measured++;
                if (layout.Width(0) > mirror.WidthFor(shown.Length) - insets) spill.Add($"{shown} ({layout.Width(0):0} > {mirror.WidthFor(shown.Length) - insets:0})");
            }
        };
        host.Run(0);
        Assert.True(measured > 300, $"measured {measured} names");
        Assert.Empty(spill);
    }
}
