/*
 * Checks that players can tell their own runner from the crowds, by colour, size and shape and by
 * where the name tags land on screen. The tag test builds two crowds, places them at a chosen
 * Spot, lets the host run frames so camera and tags catch up, then compares screen rectangles.
 * FloorAt turns a wanted pixel into a place in the world, while Figure and Hud turn the scene back
 * into rectangles that Overlap can compare. Positions must be set before those frames run, and
 * rectangles read after them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Screens;

/// <summary>Which figure is mine: the runner against its crowd, and the name tags among two big crowds, by screen points.</summary>
public class RunnerIdentityTests : RaceFixture
{
    public enum Spot { Middle, UnderTheHud, RightEdge, CrowdsMeet }

    /// <summary>
    /// Every window shape is paired with every Spot, 3 x 4 = 12 cases; a new Spot joins by itself,
    /// but falls to the default position until the switch in the tag test names it.
    /// </summary>
    public static TheoryData<int, int, Spot> Cases()
    {
        var data = new TheoryData<int, int, Spot>();
        foreach (var (w, h) in new[] { (540, 960), (960, 540), (2560, 1080) })
            foreach (Spot s in Enum.GetValues<Spot>()) data.Add(w, h, s);
        return data;
    }

    /// <summary>
    /// Perceived brightness, with green weighing most and blue least. The weights add up to 1, so a
    /// grey keeps its own value.
    /// </summary>
    private static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [Fact]
    public void The_runner_differs_from_its_crowd_in_grey_in_size_and_shape_and_its_ring_draws_over_the_crowd()
    {
        StartRace(SmallCourseWithDolls(3));
        Disarm();
        GameObject doll = Game.dolls[0];
        Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(doll.Transform);
        Host.RunFrames(2);
        FigureRenderer runner = Game.playerObj.GetComponent<FigureRenderer>()!;
        // The runner may be listed among its own teammates, so it is filtered out; otherwise it
        // could be compared with itself.
        FigureRenderer member = Game.playerTeammates.First(m => m != Game.playerObj).GetComponent<FigureRenderer>()!;
        // Read again after the collision check: the comparison needs the joined doll to have left
        // Game.dolls, so that index 0 is now one still idle.
        FigureRenderer idle = Game.dolls[0].GetComponent<FigureRenderer>()!;
        FigureRenderer rival = Game.bot.GetComponent<FigureRenderer>()!;
        // Apart in grey from its own crowd, the idle figures and the rival's crowd.
        foreach (FigureRenderer other in new[] { member, idle, rival })
            Assert.True(MathF.Abs(Luma(runner.BodyColor) - Luma(other.BodyColor)) >= 0.18f, $"the runner's grey {Luma(runner.BodyColor):0.00} against {Luma(other.BodyColor):0.00}");
        Assert.True(runner.Top >= 1.5f * member.Top, $"the runner stands {runner.Top} against its crowd's {member.Top}");
        Assert.NotNull(runner.Pennant);
        Assert.Null(member.Pennant);
        MeshRenderer[] ring = Game.playerObj.GetComponent<PlayerComponent>()!.circle.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(ring);
        Assert.All(ring, r => Assert.True(r.OnTop && r.Shape == PrimitiveShape.Ring, $"{r.Name} is drawn under what stands on it"));
    }

    /// <summary>A figure as the test sees it: from its feet to the top of what is drawn, as wide as its body.</summary>
    private static Rect Figure(Camera cam, GameObject go)
    {
        // Feet and top are projected separately, and the depth of the feet gives the scale for the
        // width. With a radius of 0.5 at 40 px per unit, half is 0.5 * 1.2 * 40 = 24, so the
        // rectangle is 48 px wide.
        FigureRenderer f = go.GetComponent<FigureRenderer>()!;
        Vector3 feet = go.Transform.Position;
        Vector3 bottom = cam.WorldToScreenPoint(feet), top = cam.WorldToScreenPoint(feet + new Vector3(0f, f.Top, 0f));
        float half = f.Radius * 1.2f * cam.PixelsPerUnit(bottom.Z);
        return new Rect(bottom.X - half, MathF.Min(top.Y, bottom.Y), 2f * half, MathF.Abs(bottom.Y - top.Y));
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap: a right edge at 10
    /// against a left edge at 10 gives 10 &gt; 10, false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.Right, b.Right) > MathF.Max(a.X, b.X) && MathF.Min(a.Bottom, b.Bottom) > MathF.Max(a.Y, b.Y);

    private static Rect[] Hud()
    {
        // Pieces are matched by object name, so a renamed or new HUD piece drops out of the check
        // without any failure until it is listed here.
        var names = new[] { "CrowdBoard", "LevelText", "RetryButton", "Banner", "Card", "FinishNotice" };
        return Object.FindObjectsOfType<RectTransform>().Where(r => Array.IndexOf(names, r.Name) >= 0 && r.GameObject.ActiveInHierarchy)
            .Select(r => r.ScreenRect).ToArray();
    }

    /// <summary>
    /// Follows the camera's ray through the pixel down to the height the player stands at. From a
    /// height of 10 to a floor at 0 with dir.Y = -0.5, the factor is (0 - 10) / -0.5 = 20. The ray
    /// must not be level, or this divides by zero.
    /// </summary>
    private Vector3 FloorAt(Vector2 pixel)
    {
        (Vector3 origin, Vector3 dir) = Camera.Main!.ScreenPointToRay(pixel);
        float floor = Game.playerObj.Transform.Position.Y;
        return origin + dir * ((floor - origin.Y) / dir.Y);
    }

    /// <summary>Figures packed round feet in rings 0.8 apart, the way a big crowd stands.</summary>
    private static void Pack(IEnumerable<GameObject> figures, Vector3 feet)
    {
        int i = 0;
        foreach (GameObject m in figures)
        {
            // Eight figures to a ring: 0 to 7 stand at 0.8, 8 to 15 at 1.6. Each ring is turned a
            // further 0.4 radians so that figures do not line up behind one another.
            int ring = 1 + i / 8;
            float a = (i % 8) * MathF.PI / 4f + ring * 0.4f;
            m.Transform.Position = feet + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (0.8f * ring);
            i++;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Among_two_big_crowds_each_tag_sits_over_its_runner_or_leads_to_it_and_covers_no_figure(int width, int height, Spot spot)
    {
        Screen.SetSize(width, height);
        StartRace(SmallCourseWithDolls(24));
        Disarm();
        HoldOpponent();
        // A 17-letter name makes the rival's tag wide, which is the hard case for finding it a
        // free place.
        Object.FindObjectsOfType<Text>().First(t => t.Name == "EnemyNameText").Value = "IMTHEBIRTHDAYGIRL";
        GameObject[] dolls = Game.dolls.ToArray();
        foreach (GameObject d in dolls.Take(16)) Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls.Skip(16)) Bootstrap.GetSystem<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        Host.RunFrames(2);

        // Max throws on an empty list, so at least one HUD piece has to be showing by now.
        float w = width, h = height, hudBottom = Hud().Max(r => r.Bottom);
        // Pixels are fractions of the window so that one spot suits every shape. RightEdge in a
        // 540 px wide window is 540 - 32.4 = 507.6, close enough that a centred tag may not fit.
        // Middle and CrowdsMeet share the default and differ only in where the rival goes.
        Vector3 you = spot switch
        {
            Spot.UnderTheHud => FloorAt(new Vector2(w * 0.5f, hudBottom + h * 0.08f)),
            Spot.RightEdge => FloorAt(new Vector2(w - w * 0.06f, h * 0.6f)),
            _ => FloorAt(new Vector2(w * 0.5f, h * 0.62f)),
        };
        // For CrowdsMeet the rival stands about 2.67 units away, while the outer rings reach 1.6
        // and 0.8, together 2.4, so the two crowds all but touch.
        Vector3 rival = spot == Spot.CrowdsMeet ? you + new Vector3(2.6f, 0f, 0.6f) : FloorAt(new Vector2(w * 0.25f, h * 0.8f));
        Game.playerObj.Transform.Position = you;
        Game.bot.Transform.Position = rival;
        Pack(Game.playerTeammates.Where(m => m != Game.playerObj), you);
        Pack(Game.botTeammates.Where(m => m != Game.bot), rival);
        Host.RunFrames(2);

        Camera cam = Camera.Main!;
        // Distinct matters because the runners are appended to lists that may already hold them.
        var figures = Game.playerTeammates.Concat(Game.botTeammates).Append(Game.playerObj).Append(Game.bot).Distinct()
            .Where(f => f.ActiveInHierarchy).Select(f => Figure(cam, f)).ToArray();
        var tags = new[] { ("YOU", "YouText", Game.playerObj, "YouLeader"), ("rival", "BotText", Game.bot, "BotLeader") };
        var shown = new List<Rect>();
        foreach (var (what, name, runner, leaderName) in tags)
        {
            RectTransform tag = Object.FindObjectsOfType<RectTransform>().First(r => r.Name == name);
            // A tag flagged this way has no place on screen to check. The NotEmpty assertion after
            // the loop keeps the test from passing with both tags skipped.
            if (tag.IsBehindCamera) continue;
            Rect r = tag.ScreenRect;
            string at = $"{width}x{height} {spot}: the {what} tag {r}";
            shown.Add(r);
            Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= w && r.Bottom <= h, $"{at} leaves the window");
            foreach (Rect panel in Hud()) Assert.False(Overlap(r, panel), $"{at} covers the HUD {panel}");
            foreach (Rect f in figures) Assert.False(Overlap(r, f), $"{at} covers a figure at {f}");

            // Over its own figure, or a short leader from its edge to the runner's head.
            Rect own = Figure(cam, runner);
            Leader? leader = Object.FindObjectsOfType<Leader>().FirstOrDefault(l => l.Name == leaderName);
            // Over means that the figure's centre lies within the tag's width and the tag's bottom
            // is above the figure's top by at most 0.6 of the tag's height: a 20 px tag may float
            // up to 12 px clear. Any other placement needs a leader.
            bool over = r.X <= own.Center.X && own.Center.X <= r.Right && r.Bottom <= own.Y && own.Y - r.Bottom <= r.Height * 0.6f;
            if (over) continue;
            Assert.True(leader != null, $"{at} is off its runner {own} with no leader");
            // The leader aims at the figure's Height, while the rectangle above reaches up to Top,
            // so the two points need not agree.
            Vector3 head = cam.WorldToScreenPoint(runner.Transform.Position + new Vector3(0f, runner.GetComponent<FigureRenderer>()!.Height, 0f));
            Assert.True(Vector2.Distance(leader!.To, new Vector2(head.X, head.Y)) < 2f, $"{at}: its leader ends at {leader.To}, not the runner's head {head}");
            // Clamping a point to the tag and subtracting gives how far outside it lies, and zero
            // inside. A start at 99.7 against a left edge at 100 is 0.3 px off and passes.
            Assert.True(Math.Abs(leader.From.X - Math.Clamp(leader.From.X, r.X, r.Right)) < 0.5f && Math.Abs(leader.From.Y - Math.Clamp(leader.From.Y, r.Y, r.Bottom)) < 0.5f,
                $"{at}: its leader starts at {leader.From}, off the tag");
            // The limit follows the window's longer side: 288 px at 540x960 and 768 px at
            // 2560x1080.
            Assert.True(Vector2.Distance(leader.From, leader.To) <= Math.Max(h, w) * 0.3f, $"{at}: a leader {Vector2.Distance(leader.From, leader.To):0} px long");
        }
        Assert.NotEmpty(shown);
        if (shown.Count == 2) Assert.False(Overlap(shown[0], shown[1]), $"{width}x{height} {spot}: the tags overlap");

        // Laid out every frame: among the crowds it allocates nothing once it has settled (the first few layouts
        // may still move a tag aside and reach code for the first time).
        NameTagLayout layout = Object.FindObjectOfType<NameTagLayout>()!;
        for (int i = 0; i < 10; i++) layout.Layout(Game);
        // Layout is called directly, with no frames run between the two readings, so the
        // difference holds only its own allocations on this thread. Even one small object per call
        // would show up after 50 calls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) layout.Layout(Game);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
