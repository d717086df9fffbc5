using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Screens;

/// <summary>
/// Races run through on every level file at the three window shapes: the platform the player is on and the way onto
/// the next one (the finish, once it is next) show inside the window, clear of the HUD, and in a landscape window the
/// current platform fills a good part of its height.
/// </summary>
public class RaceViewTests : RaceFixture
{
    private sealed record Watched(int Frames, int Shown, string FirstMiss, float LeastSpan, int Platforms, string HudOverCourse);

    /// <summary>Points round a platform's rim, at its top.</summary>
    private static IEnumerable<Vector3> Rim(Vector3 centre, float radius)
    {
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            yield return centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
        }
    }

    private Watched RunThrough(int template, int width, int height)
    {
        Screen.SetSize(width, height);
        string file = LevelLibrary.FileName(template);
        LevelFile level = LevelFileReader.Read(file, File.ReadAllText(Path.Combine(LevelLibrary.Directory, file)));
        StartRace(level);
        Disarm();
        HoldOpponent();
        GameObject finish = GameObject.FindWithTag(GameTags.FinishPlatform)!;
        FinishFloor floor = finish.GetComponent<FinishFloor>()!;
        Camera cam = Camera.Main!;
        var hud = new List<RectTransform>();
        ViewCheck.CollectHud(hud);
        // The level label, the retry button and the crowd board.
        Assert.Equal(3, hud.Count);
        int frames = 0, shown = 0, reached = 0;
        string hudOverCourse = "";
        float leastSpan = float.MaxValue;
        string firstMiss = "";
        Host.SetKey(Key.W, true);
        while (!Game.end && Bootstrap.GetCurrentGamestate() == EGamestate.Game && frames < 60 * 90)
        {
            // Steer for the next platform's centre.
            int index = Game.rouletteIndex;
            Vector3 next = index + 1 < Game.rolls.Length ? Game.rolls[index + 1].Transform.Position : finish.Transform.Position;
            float dx = next.X - Game.playerObj.Transform.Position.X;
            Host.SetKey(Key.A, dx < -0.5f);
            Host.SetKey(Key.D, dx > 0.5f);
            Host.RunFrames(1);
            if (Game.end || Game.rouletteIndex != index) continue;
            reached = Math.Max(reached, index + 1);
            frames++;
            Vector3 centre = Game.rolls[index].Transform.Position;
            float radius = level.platforms[index].radius;
            var points = Rim(centre, radius).ToList();
            // The way on: the rim of what comes next nearest this platform, and a step onto it.
            Vector3 toward;
            if (index + 1 < Game.rolls.Length)
            {
                Vector3 c2 = Game.rolls[index + 1].Transform.Position;
                Vector3 dir = Vector3.Normalize(new Vector3(centre.X - c2.X, 0f, centre.Z - c2.Z));
                toward = c2 + dir * level.platforms[index + 1].radius;
                points.Add(toward);
                points.Add(toward - dir * 2f);
            }
            else
            {
                Vector3 f = floor.Transform.Position;
                toward = f + new Vector3(0f, 0f, -floor.halfSize.Y);
                points.Add(toward);
                points.Add(toward + new Vector3(0f, 0f, 2f));
                points.Add(toward + new Vector3(-floor.halfSize.X + 0.5f, 0f, 0f));
                points.Add(toward + new Vector3(floor.halfSize.X - 0.5f, 0f, 0f));
            }
            bool all = true;
            foreach (Vector3 p in points)
            {
                if (ViewCheck.Shows(cam, p, hud)) continue;
                all = false;
                if (firstMiss == "") firstMiss = $"platform {index + 1}: {p} shows at {cam.WorldToScreenPoint(p)} (frame {frames})";
            }
            if (all) shown++;
            // A landscape window has room beside the course: no HUD piece hangs over the column it runs down.
            float left = cam.WorldToScreenPoint(centre + new Vector3(-radius, 0f, 0f)).X, right = cam.WorldToScreenPoint(centre + new Vector3(radius, 0f, 0f)).X;
            if (width > height && hudOverCourse == "")
                foreach (RectTransform rt in hud)
                    if (rt.GameObject.ActiveInHierarchy && rt.ScreenRect.X < right && rt.ScreenRect.Right > left)
                        hudOverCourse = $"{rt.Name} {rt.ScreenRect} over the course's column {left:F0}..{right:F0} on platform {index + 1}";
            float near = cam.WorldToScreenPoint(centre + new Vector3(0f, 0f, -radius)).Y, far = cam.WorldToScreenPoint(centre + new Vector3(0f, 0f, radius)).Y;
            float span = MathF.Abs(near - far) / Screen.Height;
            // Once the camera stands at the platform's point.
            if (Vector3.Distance(cam.Transform.Position, Game.rolls[index].GetComponent<RouletteScript>()!.cameraPoint.Position) < 0.01f)
                leastSpan = MathF.Min(leastSpan, span);
        }
        Host.SetKey(Key.W, false);
        return new Watched(frames, shown, firstMiss, leastSpan, reached, hudOverCourse);
    }

    public static TheoryData<int, int, int> Races()
    {
        var data = new TheoryData<int, int, int>();
        (int W, int H)[] shapes = { (540, 960), (960, 540), (2560, 1080) };
        for (int template = 1; template <= RaceSettings.MaxLevel; template++)
            foreach (var (w, h) in shapes) data.Add(template, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Races))]
    public void The_platform_under_the_runner_and_the_way_on_show_clear_of_the_hud(int template, int width, int height)
    {
        Watched w = RunThrough(template, width, height);
        // A straight run may end in one of the level's open holes; it has seen most of the course by then.
        Assert.True(Game.end || w.Platforms >= 4, $"the runner reached platform {w.Platforms} only");
        Assert.True(w.Shown >= 0.95 * w.Frames, $"template {template} {width}x{height}: shown in {w.Shown} of {w.Frames} frames; first miss: {w.FirstMiss}");
        if (width <= height) return;
        Assert.True(w.LeastSpan >= 0.4f, $"the platform spans {w.LeastSpan:P0} of the window's height at least");
        Assert.True(w.HudOverCourse == "", w.HudOverCourse);
    }
}
