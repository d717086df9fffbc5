/*
 * Checks the camera framing and HUD layout of a running race by projecting platform rims to screen
 * pixels. Shapes pairs window sizes with level templates, and each pair sets the screen size,
 * starts the race on that level and measures the HUD once. The camera then moves from one
 * platform's camera point to the next, and AssertInView tests the current and following platform
 * against the screen edges and the measured rectangles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Screens;

/// <summary>
/// The race view at every window shape from a tall phone to 21:9: with the camera on any platform's camera point, that
/// platform shows whole, the next one shows whole ahead of it, and neither lies under the HUD's top widgets.
/// </summary>
public class WindowShapeTests : RaceFixture
{
    public static TheoryData<int, int, int> Shapes()
    {
        var data = new TheoryData<int, int, int>();
        // Six sizes times RaceSettings.MaxLevel templates, so raising that constant adds cases
        // without an edit here.
        foreach (var (w, h) in new[] { (1080, 2400), (540, 960), (1536, 2048), (960, 540), (1920, 1080), (2560, 1080) })
            for (int template = 1; template <= RaceSettings.MaxLevel; template++) data.Add(w, h, template);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_platform_and_the_next_show_whole_and_clear_of_the_HUD(int width, int height, int template)
    {
        // Set before StartRace, so the scene is built and runs its first frames at this size.
        Screen.SetSize(width, height);
        string file = LevelLibrary.FileName(template);
        LevelFile level = LevelFileReader.Read(file, File.ReadAllText(Path.Combine(LevelLibrary.Directory, file)));
        GameData game = StartRace(level);
        Camera cam = Camera.Main!;
        Rect[] hud = HudRects();
        // Stops one short because each pass also reads i + 1: three platforms give two passes, 1
        // with 2 and 2 with 3.
        for (int i = 0; i + 1 < game.rolls.Length; i++)
        {
            cam.Transform.Position = game.rolls[i].GetComponent<RouletteScript>()!.cameraPoint.Position;
            AssertInView(cam, game.rolls[i].Transform.Position, level.platforms![i].radius, hud, $"{file} {width}x{height}: platform {i + 1} (current)");
            AssertInView(cam, game.rolls[i + 1].Transform.Position, level.platforms![i + 1].radius, hud, $"{file} {width}x{height}: platform {i + 2} (next)");
        }
    }

    private static Rect[] HudRects()
    {
        var names = new[] { "CrowdBoard", "LevelText", "RetryButton" };
        var rects = new List<Rect>();
        foreach (RectTransform rt in Engine.Core.Object.FindObjectsOfType<RectTransform>())
            if (Array.IndexOf(names, rt.Name) >= 0 && rt.GameObject.ActiveInHierarchy) rects.Add(rt.ScreenRect);
        // Without this count, a renamed or inactive widget would drop out and the overlap check
        // would pass with less to test.
        Assert.Equal(names.Length, rects.Count);
        return rects.ToArray();
    }

    private static void AssertInView(Camera cam, Vector3 centre, float radius, Rect[] hud, string what)
    {
        for (int k = 0; k < 48; k++)
        {
            // Steps of 7.5 degrees: k = 12 gives a quarter turn, so the point lies one radius
            // along +X from the centre.
            float a = k * MathF.Tau / 48f;
            Vector3 rim = centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
            Vector3 p = cam.WorldToScreenPoint(rim);
            var pixel = new Vector2(p.X, p.Y);
            Assert.True(p.X >= 0f && p.X <= Screen.Width && p.Y >= 0f && p.Y <= Screen.Height, $"{what}: rim at {pixel} is off the {Screen.Width}x{Screen.Height} screen.");
            foreach (Rect r in hud) Assert.False(r.Contains(pixel), $"{what}: rim at {pixel} lies under the HUD ({r}).");
        }
    }
}
