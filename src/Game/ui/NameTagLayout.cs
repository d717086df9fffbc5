using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tabrel;

/// <summary>
/// Places the two name tags (the player's "YOU" and the rival's) over their runners' heads, each where it covers
/// neither the HUD, nor a platform's countdown digit, nor the other tag, nor a figure of either crowd, and stays whole
/// inside the window: the spot over the head if it is clear, else the nearest clear one around it, preferring room
/// above; a tag moved off its runner draws a short leader line to its head. Runs after the game's systems every frame
/// its screen is open (in the battle as well), so whoever moved a tag last, the layout has the last word.
/// </summary>
[RunOrder(StartOrder.Entry + 100)]
public sealed class NameTagLayout : Component
{
    public RectTransform you = null!;
    public RectTransform bot = null!;
    /// <summary>The HUD's panels; a tag never covers them.</summary>
    public RectTransform[] hud = Array.Empty<RectTransform>();
    /// <summary>Lines from a tag moved aside to its runner's head; hidden while the tag sits over it.</summary>
    public Leader? youLeader;
    public Leader? botLeader;

    /// <summary>Room kept from the window's edges and between a tag and what it avoids, as a share of the tag's height.</summary>
    private const float GapShare = 0.15f;
    /// <summary>A digit's width against its line height, with its outline.</summary>
    private const float DigitWidthShare = 0.75f;

    /// <summary>World units between the top of a runner (its head or flag) and the foot of its tag.</summary>
    private const float TagLift = 0.45f;
    /// <summary>A tag this far from its spot over the head (in tag heights) draws its leader.</summary>
    private const float LeaderShare = 0.35f;
    /// <summary>What covering costs: the HUD, the count and the other tag are never to be covered; figures only when nothing else is left.</summary>
    private const float HardWeight = 1000f, FigureWeight = 1f;

    /// <summary>
    /// Spots tried, nearest first, in tag widths and heights from the spot over the head (y down): a grid reaching six
    /// heights up and three down, the ones below weighed as farther, since a tag under a runner reads as another's.
    /// </summary>
    private static readonly Vector2[] Spots = BuildSpots();
    private static readonly Vector2 SpotsMin = Corner(Spots, MathF.Min), SpotsMax = Corner(Spots, MathF.Max);

    private static Vector2 Corner(Vector2[] spots, Func<float, float, float> pick)
    {
        Vector2 c = spots[0];
        for (int i = 1; i < spots.Length; i++) c = new Vector2(pick(c.X, spots[i].X), pick(c.Y, spots[i].Y));
        return c;
    }

    private static Vector2[] BuildSpots()
    {
        var spots = new List<Vector2>();
        for (float dy = -6f; dy <= 3.01f; dy += 0.4f)
            for (float dx = -2.1f; dx <= 2.11f; dx += 0.3f)
                spots.Add(new Vector2(MathF.Round(dx * 100f) / 100f, MathF.Round(dy * 100f) / 100f));
        // A tag is about four times as wide as tall: distances in heights.
        return spots.OrderBy(static p => MathF.Sqrt(p.X * 4f * p.X * 4f + p.Y * p.Y) * (p.Y > 0f ? 1.6f : 1f)).ToArray();
    }

    /// <summary>The first-run card, drawn over the tags on its own canvas: a tag keeps off it too.</summary>
    private RectTransform? _card;

    private readonly List<Rect> _avoid = new(64);
    private readonly List<float> _weight = new(64);
    private readonly List<Rect> _nearAvoid = new(64);
    private readonly List<float> _nearWeight = new(64);
    /// <summary>The frame whose update pass last ran this layout's own Update.</summary>
    private int _updatedFrame = -1;

    protected override void Start() => _card = Object.FindObjectOfType<FirstRunCards>()?.cardRect;

    protected override void Update()
    {
        _updatedFrame = Time.FrameCount;
        GameData? game = Bootstrap.CurrentGame;
        if (game?.playerObj != null) Layout(game);
    }

    /// <summary>Its own Update ran last frame and is still to come in this one, for this game: that run has the last word.</summary>
    private bool LaysOutLaterThisFrame(GameData game) =>
        IsActiveAndEnabled && _updatedFrame == Time.FrameCount - 1 && Bootstrap.CurrentGame == game;

    /// <summary>Lays out the name tags of the screen that holds youTag; without a layout it goes over the player's head.</summary>
    public static void Place(GameObject youTag, GameData game)
    {
        NameTagLayout? layout = youTag.GetComponentInParent<NameTagLayout>();
        if (layout != null)
        {
            // Whatever an earlier run placed, the layout's own run this frame places again from scratch.
            if (!layout.LaysOutLaterThisFrame(game)) layout.Layout(game);
        }
        else RunnerLabel.Place(youTag, game.playerObj.Transform.Position);
    }

    /// <summary>Both tags for the runners of game as the main camera sees them now; a hidden rival tag stays hidden.</summary>
    public void Layout(GameData game)
    {
        Camera? cam = Camera.Main;
        if (cam == null || you == null) return;
        CollectAvoided(cam, game);
        // A runner taken off the field (removed in the battle) leaves no tag behind.
        if (!game.playerObj.ActiveInHierarchy) you.GameObject.SetActive(false);
        Rect placed = you.GameObject.ActiveSelf ? PlaceOne(cam, you, game.playerObj, youLeader) : default;
        if (!you.GameObject.ActiveSelf) youLeader?.GameObject.SetActive(false);
        if (bot == null || game.bot == null) return;
        if (!game.bot.ActiveInHierarchy) bot.GameObject.SetActive(false);
        if (!bot.GameObject.ActiveSelf)
        {
            botLeader?.GameObject.SetActive(false);
            return;
        }
        if (placed.Width > 0f) Avoid(Grown(placed, Gap(placed)), HardWeight);
        PlaceOne(cam, bot, game.bot, botLeader);
    }

    private static float Gap(Rect tag) => tag.Height * GapShare;

    private void Avoid(Rect r, float weight)
    {
        _avoid.Add(r);
        _weight.Add(weight);
    }

    private void CollectAvoided(Camera cam, GameData game)
    {
        _avoid.Clear();
        _weight.Clear();
        for (int i = 0; i < hud.Length; i++)
            if (hud[i] != null && hud[i].GameObject.ActiveInHierarchy) Avoid(hud[i].ScreenRect, HardWeight);
        if (_card != null && _card.GameObject.ActiveInHierarchy) Avoid(_card.ScreenRect, HardWeight);
        GameObject[]? rolls = game.rolls;
        if (rolls != null)
        {
            for (int i = 0; i < rolls.Length; i++)
            {
                TextMesh? timer = rolls[i].GetComponent<RouletteScript>()?.timer;
                if (timer != null && timer.GameObject.ActiveInHierarchy && timer.Text.Length > 0) AddDigit(cam, timer);
            }
        }
        // Projected many times over: the camera's matrices taken once.
        var view = new ScreenProjection(cam);
        AddFigure(view, game.playerObj);
        AddFigure(view, game.bot);
        for (int i = 0; i < game.playerTeammates.Count; i++) AddFigure(view, game.playerTeammates[i]);
        for (int i = 0; i < game.botTeammates.Count; i++) AddFigure(view, game.botTeammates[i]);
    }

    /// <summary>A figure on screen from its feet to the top of its head (or its flag), as wide as its swinging arms.</summary>
    public static bool FigureRect(Camera cam, GameObject? figure, out Rect rect) => FigureRect(new ScreenProjection(cam), figure, out rect);

    private static bool FigureRect(in ScreenProjection cam, GameObject? figure, out Rect rect)
    {
        rect = default;
        if (figure == null || !figure.ActiveInHierarchy) return false;
        FigureRenderer? look = figure.GetComponent<FigureRenderer>();
        float height = look?.Top ?? 1.7f, radius = look?.Radius ?? 0.35f;
        Vector3 feet = figure.Transform.Position;
        Vector3 bottom = cam.Point(feet);
        Vector3 top = cam.Point(feet + new Vector3(0f, height, 0f));
        if (!(bottom.Z > 0f) || !(top.Z > 0f)) return false;
        float half = radius * 1.6f * cam.PixelsPerUnit(bottom.Z);
        float y0 = MathF.Min(top.Y, bottom.Y), y1 = MathF.Max(top.Y, bottom.Y) + half * 0.3f;
        rect = new Rect(bottom.X - half, y0, 2f * half, y1 - y0);
        return rect.Right > 0f && rect.X < Screen.Width && rect.Bottom > 0f && rect.Y < Screen.Height;
    }

    private void AddFigure(in ScreenProjection cam, GameObject? figure)
    {
        if (FigureRect(cam, figure, out Rect r)) Avoid(r, FigureWeight);
    }

    // Drawn centred on its point, one line of CharacterSize world units: the same sums the renderer does.
    private void AddDigit(Camera cam, TextMesh timer)
    {
        Vector3 at = cam.WorldToScreenPoint(timer.Transform.Position + timer.Offset);
        if (!(at.Z > 0f)) return;
        float px = timer.CharacterSize * cam.PixelsPerUnit(at.Z);
        float w = px * DigitWidthShare * MathF.Max(1, timer.Text.Length);
        Avoid(new Rect(at.X - w * 0.5f, at.Y - px * 0.5f, w, px), HardWeight);
    }

    /// <summary>Puts tag at the best spot for runner and its leader to it; returns the tag's window rect (empty when hidden).</summary>
    private Rect PlaceOne(Camera cam, RectTransform tag, GameObject runner, Leader? leader)
    {
        Vector3 feet = runner.Transform.Position;
        float top = runner.GetComponent<FigureRenderer>()?.Top ?? 1.7f;
        Vector3 over = cam.WorldToScreenPoint(feet + new Vector3(0f, top + TagLift, 0f));
        tag.PlaceAtScreenPoint(over);
        if (tag.IsBehindCamera)
        {
            leader?.GameObject.SetActive(false);
            return default;
        }
        Rect home = tag.ScreenRect;
        Vector2 pivotFromCorner = new Vector2(over.X, over.Y) - home.Position;
        float gap = Gap(home);

        KeepNear(home, gap);
        Rect best = home;
        float bestCover = float.MaxValue;
        for (int i = 0; i < Spots.Length; i++)
        {
            Rect r = Inside(Moved(home, Spots[i] * home.Size), gap);
            float cover = Covered(Grown(r, gap), bestCover, _nearAvoid, _nearWeight);
            if (cover < bestCover)
            {
                best = r;
                bestCover = cover;
                if (cover <= 0f) break;
            }
        }
        // Nothing near is clear (a runner right under the HUD): the nearest spot just off something in the way.
        bool blocked = bestCover > 0f;
        for (int i = 0; blocked && i < _avoid.Count; i++)
        {
            Rect a = _avoid[i];
            TryBeside(home, new Vector2(home.X, a.Bottom + gap), gap, ref best, ref bestCover);
            TryBeside(home, new Vector2(home.X, a.Y - gap - home.Height), gap, ref best, ref bestCover);
            TryBeside(home, new Vector2(a.Right + gap, home.Y), gap, ref best, ref bestCover);
            TryBeside(home, new Vector2(a.X - gap - home.Width, home.Y), gap, ref best, ref bestCover);
        }
        tag.PlaceAtScreenPoint(new Vector3(best.Position + pivotFromCorner, over.Z));
        Lead(cam, leader, runner, home, best);
        return best;
    }

    /// <summary>A tag moved off its spot gets a line from its nearest edge to the top of its runner's head.</summary>
    private static void Lead(Camera cam, Leader? leader, GameObject runner, Rect home, Rect placed)
    {
        if (leader == null) return;
        bool aside = Vector2.Distance(home.Center, placed.Center) > home.Height * LeaderShare;
        Vector3 head = Vector3.Zero;
        if (aside)
        {
            float height = runner.GetComponent<FigureRenderer>()?.Height ?? 1.7f;
            head = cam.WorldToScreenPoint(runner.Transform.Position + new Vector3(0f, height, 0f));
            aside = head.Z > 0f;
        }
        leader.GameObject.SetActive(aside);
        if (!aside) return;
        var to = new Vector2(head.X, head.Y);
        leader.To = to;
        leader.From = new Vector2(Math.Clamp(to.X, placed.X, placed.Right), Math.Clamp(to.Y, placed.Y, placed.Bottom));
    }

    /// <summary>Takes the spot with its corner at corner if it is clear and nearer home than the best clear one so far.</summary>
    private void TryBeside(Rect home, Vector2 corner, float gap, ref Rect best, ref float bestCover)
    {
        Rect r = Inside(new Rect(corner.X, corner.Y, home.Width, home.Height), gap);
        if (Covered(Grown(r, gap), float.Epsilon, _avoid, _weight) > 0f) return;
        if (bestCover <= 0f && Vector2.DistanceSquared(r.Position, home.Position) >= Vector2.DistanceSquared(best.Position, home.Position)) return;
        best = r;
        bestCover = 0f;
    }

    /// <summary>
    /// What r covers of shapes, weighed; the sum stops growing past enough, since a spot covering that much already
    /// loses (the terms are never negative, so a partial sum at enough means the whole one is too).
    /// </summary>
    private static float Covered(Rect r, float enough, List<Rect> shapes, List<float> weights)
    {
        float sum = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            sum += Overlap(r, shapes[i]) * weights[i];
            if (sum >= enough) break;
        }
        return sum;
    }

    /// <summary>
    /// Keeps what the spots around home can reach: whatever lies off the box of all of them adds nothing to any
    /// spot's sum, and leaving it out keeps every sum the same, bit for bit.
    /// </summary>
    private void KeepNear(Rect home, float gap)
    {
        Rect lo = Inside(Moved(home, SpotsMin * home.Size), gap);
        Rect hi = Inside(Moved(home, SpotsMax * home.Size), gap);
        // A pixel more than the gap, against rounding at the box's edges.
        Rect reach = Grown(new Rect(lo.X, lo.Y, hi.Right - lo.X, hi.Bottom - lo.Y), gap + 1f);
        _nearAvoid.Clear();
        _nearWeight.Clear();
        for (int i = 0; i < _avoid.Count; i++)
        {
            if (Overlap(reach, _avoid[i]) <= 0f) continue;
            _nearAvoid.Add(_avoid[i]);
            _nearWeight.Add(_weight[i]);
        }
    }

    private static float Overlap(Rect a, Rect b)
    {
        float w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    private static Rect Moved(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>Shifted whole into the window, margin from its edges.</summary>
    private static Rect Inside(Rect r, float margin)
    {
        float x = Math.Clamp(r.X, margin, MathF.Max(margin, Screen.Width - margin - r.Width));
        float y = Math.Clamp(r.Y, margin, MathF.Max(margin, Screen.Height - margin - r.Height));
        return new Rect(x, y, r.Width, r.Height);
    }
}
