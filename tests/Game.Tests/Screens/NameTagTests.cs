/*
 * Checks that the two name tags stay readable: inside the window, off the HUD and apart from each
 * other, and also off the countdown in the race and off the fighters in the battle. The race test
 * waits for the countdown, moves the runners with Put, runs two frames so that the tags follow,
 * then calls AssertClear. The battle test gathers dolls for both sides, triggers the finish and
 * checks each frame of the fight. Hud, Digit and Figures give what must stay uncovered as window
 * rectangles, read from the live scene at each call, and Overlap compares them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Game.Tests.Screens;

/// <summary>The "YOU" and rival tags where a player meets trouble with them: over the hub, side by side, at the edges, in the battle.</summary>
public class NameTagTests : RaceFixture
{
    /// <summary>
    /// Start has no case in Put, so it leaves both runners where the race placed them.
    /// </summary>
    public enum Spot { Start, Hub, SideBySide, RightEdge, LeftEdge, UnderTheHud }

    /// <summary>
    /// Three window shapes by six spots give 18 cases; a new Spot joins them by itself but needs a
    /// case in Put to move anyone.
    /// </summary>
    public static TheoryData<int, int, Spot> Cases()
    {
        var data = new TheoryData<int, int, Spot>();
        foreach (var (w, h) in new[] { (540, 960), (960, 540), (2560, 1080) })
            foreach (Spot s in Enum.GetValues<Spot>()) data.Add(w, h, s);
        return data;
    }

    /// <summary>
    /// Throws if the tag is absent or hidden; use Shown where a tag may rightly be gone.
    /// </summary>
    private static RectTransform Tag(string name) => Object.FindObjectsOfType<RectTransform>().First(r => r.Name == name);

    /// <summary>The tag of that name if it is shown (hidden objects are not found).</summary>
    private static RectTransform? Shown(string name) => Object.FindObjectsOfType<RectTransform>().FirstOrDefault(r => r.Name == name);

    /// <summary>
    /// Names must match the scene's objects, as one that finds nothing adds no rectangle. Only
    /// active panels count, so the result changes with the open screen.
    /// </summary>
    private static Rect[] Hud()
    {
        var names = new[] { "CrowdBoard", "LevelText", "RetryButton", "Banner" };
        return Object.FindObjectsOfType<RectTransform>().Where(r => Array.IndexOf(names, r.Name) >= 0 && r.GameObject.ActiveInHierarchy)
            .Select(r => r.ScreenRect).ToArray();
    }

    /// <summary>The countdown of the current platform as the renderer draws it: centred, one line tall, a digit about 0.6 of it wide.</summary>
    private Rect Digit()
    {
        Camera cam = Camera.Main!;
        TextMesh timer = Game.currentRoulette.timer;
        Vector3 at = cam.WorldToScreenPoint(timer.Transform.Position + timer.Offset);
        float px = timer.CharacterSize * cam.PixelsPerUnit(at.Z);
        // With px at 50 and the text "12", the width is 0.6 * 50 * 2 = 60, reaching 30 px to each
        // side of the centre. Empty text gives zero width, which Overlap never reports, hence the
        // wait for the countdown before the check.
        float w = 0.6f * px * timer.Text.Length;
        return new Rect(at.X - w * 0.5f, at.Y - px * 0.5f, w, px);
    }

    /// <summary>Every listed fighter on screen, from its feet to the top of what is drawn, as wide as its body.</summary>
    private IEnumerable<Rect> Figures()
    {
        Camera cam = Camera.Main!;
        foreach (GameObject go in Game.playerTeammates.Concat(Game.botTeammates).Where(f => f.ActiveInHierarchy))
        {
            FigureRenderer f = go.GetComponent<FigureRenderer>()!;
            Vector3 feet = go.Transform.Position;
            Vector3 bottom = cam.WorldToScreenPoint(feet), top = cam.WorldToScreenPoint(feet + new Vector3(0f, f.Top, 0f));
            // The scale is taken at the depth of the feet: a radius of 0.5 at 40 px per unit gives
            // 0.5 * 1.2 * 40 = 24 px to each side.
            float half = f.Radius * 1.2f * cam.PixelsPerUnit(bottom.Z);
            yield return new Rect(bottom.X - half, MathF.Min(top.Y, bottom.Y), 2f * half, MathF.Abs(bottom.Y - top.Y));
        }
    }

    /// <summary>
    /// Strict comparison, so rectangles that only touch do not overlap: one ending at 100 and one
    /// starting at 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.Right, b.Right) > MathF.Max(a.X, b.X) && MathF.Min(a.Bottom, b.Bottom) > MathF.Max(a.Y, b.Y);

    /// <summary>The point of the current platform's floor that the camera shows at a window pixel.</summary>
    private Vector3 FloorAt(Vector2 pixel)
    {
        (Vector3 origin, Vector3 dir) = Camera.Main!.ScreenPointToRay(pixel);
        // The player's own height stands for the floor, so the player must be standing on it when
        // this is called.
        float floor = Game.playerObj.Transform.Position.Y;
        // Solves origin.Y + t * dir.Y = floor for t: from a height of 10 with dir.Y at -0.5 and
        // the floor at 0, t is 20. The pixel must look down at the floor, since a level ray has no
        // such point.
        return origin + dir * ((floor - origin.Y) / dir.Y);
    }

    private void Put(Spot spot)
    {
        // Takes the platform's centre but keeps the player's height, so nobody is sunk into the
        // hub or lifted off the floor.
        Vector3 hub = Game.currentRoulette.Transform.Position with { Y = Game.playerObj.Transform.Position.Y };
        float w = Screen.Width, h = Screen.Height;
        switch (spot)
        {
            case Spot.Hub:
                Game.playerObj.Transform.Position = hub;
                break;
            case Spot.SideBySide:
                // The runners stand 0.4 apart in X and 0.2 in Z, about 0.45 in all, close enough
                // for their tags to compete for the same place.
                Game.playerObj.Transform.Position = hub + new Vector3(2f, 0f, 0f);
                Game.bot.Transform.Position = hub + new Vector3(2.4f, 0f, 0.2f);
                break;
            case Spot.RightEdge:
                // Feet 2 px and 6 px from the border: a tag simply centred over its runner would
                // be cut off.
                Game.playerObj.Transform.Position = FloorAt(new Vector2(w - 2f, h * 0.55f));
                Game.bot.Transform.Position = FloorAt(new Vector2(w - 6f, h * 0.6f));
                break;
            case Spot.LeftEdge:
                Game.playerObj.Transform.Position = FloorAt(new Vector2(2f, h * 0.5f));
                break;
            case Spot.UnderTheHud:
                // Aims at pixels above the lowest HUD edge: with that edge at 200, the player's
                // feet go to 160 and the rival's to 180. Max throws on an empty sequence, so at
                // least one panel must be showing.
                Game.playerObj.Transform.Position = FloorAt(new Vector2(w * 0.5f, Hud().Max(r => r.Bottom) * 0.8f));
                Game.bot.Transform.Position = FloorAt(new Vector2(w * 0.45f, Hud().Max(r => r.Bottom) * 0.9f));
                break;
        }
    }

    private void AssertClear(string what)
    {
        RectTransform you = Tag("YouText"), rival = Tag("BotText");
        var window = new Rect(0f, 0f, Screen.Width, Screen.Height);
        var shown = new List<(string Name, Rect Rect)> { ("YOU", you.ScreenRect) };
        // The player's tag is checked in every case, the rival's only while it is active and in
        // front of the camera.
        if (rival.GameObject.ActiveSelf && !rival.IsBehindCamera) shown.Add(("rival", rival.ScreenRect));
        Rect digit = Digit();
        foreach (var (name, r) in shown)
        {
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= window.Right && r.Bottom <= window.Bottom, $"{what}: the {name} tag {r} is cut off by the {Screen.Width}x{Screen.Height} window.");
            foreach (Rect panel in Hud()) Assert.False(Overlap(r, panel), $"{what}: the {name} tag {r} lies over the HUD {panel}.");
            Assert.False(Overlap(r, digit), $"{what}: the {name} tag {r} covers the countdown {digit}.");
        }
        if (shown.Count == 2) Assert.False(Overlap(shown[0].Rect, shown[1].Rect), $"{what}: the tags {shown[0].Rect} and {shown[1].Rect} overlap.");
    }

    private static LevelFile Level(int template)
    {
        string file = LevelLibrary.FileName(template);
        return LevelFileReader.Read(file, File.ReadAllText(Path.Combine(LevelLibrary.Directory, file)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_cover_neither_the_countdown_the_HUD_each_other_nor_run_off_the_window(int width, int height, Spot spot)
    {
        Screen.SetSize(width, height);
        StartRace(Level(1));
        Disarm();
        HoldOpponent();
        // The count shows from 30 % into the cycle on.
        Host.RunUntil(() => Game.currentRoulette.timer.Text.Length > 0, 60 * 10, "the countdown");
        // Comes after the wait, because the hub is that of the platform current at this moment and
        // the wait's frames could move the runners again.
        Put(spot);
        Host.RunFrames(2);
        AssertClear($"{width}x{height} {spot}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void In_the_battle_the_tags_stay_clear_of_the_HUD_and_the_window_edge(int width, int height)
    {
        Screen.SetSize(width, height);
        StartRace(SmallCourseWithDolls(4));
        Disarm();
        // Copied first so that both loops below share out the same dolls, two to the player and
        // the rest to the rival, whatever the collision calls do to the list.
        GameObject[] dolls = Game.dolls.ToArray();
        foreach (GameObject d in dolls.Take(2)) Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls.Skip(2)) Bootstrap.GetSystem<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls) d.GetComponent<Doll>()!.onFinish = true;
        // Calls the finish check directly with the finish collider instead of running the course;
        // the battle then has 420 frames to begin.
        Bootstrap.GetSystem<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(GameObject.FindWithTag(GameTags.WinPlatformCollider)!.Transform);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle, 60 * 7, "the battle");
        int seen = 0;
        // Ends after 180 frames or as soon as the battle does, since the tags' rules here hold for
        // the fight alone.
        for (int frame = 0; frame < 60 * 3 && Bootstrap.GetCurrentGamestate() == EGamestate.Battle; frame++)
        {
            Host.RunFrames(1);
            RectTransform? you = Shown("YouText"), rival = Shown("BotText");
            // Works one way only: a removed runner must have no tag, while a runner still there
            // without a tag is no failure.
            if (!Game.playerObj.ActiveInHierarchy) Assert.True(you == null, $"battle frame {frame}: the YOU tag outlives the removed runner.");
            if (!Game.bot.ActiveInHierarchy) Assert.True(rival == null, $"battle frame {frame}: the rival tag outlives the removed runner.");
            var shown = new List<(string Name, Rect Rect)>();
            if (you != null && !you.IsBehindCamera) shown.Add(("YOU", you.ScreenRect));
            if (rival != null && !rival.IsBehindCamera) shown.Add(("rival", rival.ScreenRect));
            foreach (var (name, r) in shown)
            {
                // Counts tags, not frames: two tags in one frame add 2, so the 30 asked for below
                // can come from 15 frames.
                seen++;
                Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= width && r.Bottom <= height, $"battle frame {frame}: the {name} tag {r} is cut off.");
                foreach (Rect panel in Hud()) Assert.False(Overlap(r, panel), $"battle frame {frame}: the {name} tag {r} lies under the HUD {panel}.");
                foreach (Rect f in Figures()) Assert.False(Overlap(r, f), $"battle frame {frame}: the {name} tag {r} covers a fighter at {f}.");
            }
            if (shown.Count == 2) Assert.False(Overlap(shown[0].Rect, shown[1].Rect), $"battle frame {frame}: the tags {shown[0].Rect} and {shown[1].Rect} overlap.");
        }
        // The runners march until the sides meet: a tag must have been on screen to be checked at all.
        Assert.True(seen >= 30, $"tags shown on only {seen} tag-frames of the battle");
    }
}
