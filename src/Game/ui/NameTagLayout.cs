using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tabrel;

/// <summary>
/// Places the two name tags (the player's "YOU" and the rival's) over their runners' heads, each where it covers
/// neither the HUD, nor a platform's countdown digit, nor the other tag, and stays whole inside the window: the
/// spot over the head if it is clear, else the nearest clear one of a few around it. Runs after the game's systems
/// every frame its screen is open (in the battle as well), so whoever moved a tag last, the layout has the last word.
/// </summary>
[RunOrder(StartOrder.Entry + 100)]
public sealed class NameTagLayout : Component
{
    public RectTransform you = null!;
    public RectTransform bot = null!;
    /// <summary>The HUD's panels; a tag never covers them.</summary>
    public RectTransform[] hud = Array.Empty<RectTransform>();

    /// <summary>Room kept from the window's edges and between a tag and what it avoids, as a share of the tag's height.</summary>
    private const float GapShare = 0.15f;
    /// <summary>A digit's width against its line height, with its outline.</summary>
    private const float DigitWidthShare = 0.75f;

    /// <summary>Other spots tried, nearest first, in tag widths and heights from the spot over the head (y down).</summary>
    private static readonly Vector2[] Spots =
    {
        new(0f, 0f), new(0f, -1.2f), new(-0.6f, 0f), new(0.6f, 0f), new(-0.6f, -1.2f), new(0.6f, -1.2f),
        new(0f, -2.4f), new(-1.15f, 0f), new(1.15f, 0f), new(0f, 1.6f), new(-0.6f, 1.6f), new(0.6f, 1.6f),
        new(-1.15f, -1.2f), new(1.15f, -1.2f), new(0f, -3.6f), new(0f, 2.8f), new(-1.15f, 1.6f), new(1.15f, 1.6f),
    };

    private readonly List<Rect> _avoid = new(16);
    /// <summary>The frame whose update pass last ran this layout's own Update.</summary>
    private int _updatedFrame = -1;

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
        Rect placed = you.GameObject.ActiveSelf ? PlaceOne(cam, you, game.playerObj.Transform.Position) : default;
        if (bot == null || game.bot == null) return;
        if (!game.bot.ActiveInHierarchy) bot.GameObject.SetActive(false);
        if (!bot.GameObject.ActiveSelf) return;
        if (placed.Width > 0f) _avoid.Add(Grown(placed, Gap(placed)));
        PlaceOne(cam, bot, game.bot.Transform.Position);
    }

    private static float Gap(Rect tag) => tag.Height * GapShare;

    private void CollectAvoided(Camera cam, GameData game)
    {
        _avoid.Clear();
        for (int i = 0; i < hud.Length; i++)
            if (hud[i] != null && hud[i].GameObject.ActiveInHierarchy) _avoid.Add(hud[i].ScreenRect);
        GameObject[]? rolls = game.rolls;
        if (rolls == null) return;
        for (int i = 0; i < rolls.Length; i++)
        {
            TextMesh? timer = rolls[i].GetComponent<RouletteScript>()?.timer;
            if (timer != null && timer.GameObject.ActiveInHierarchy && timer.Text.Length > 0) AddDigit(cam, timer);
        }
    }

    // Drawn centred on its point, one line of CharacterSize world units: the same sums the renderer does.
    private void AddDigit(Camera cam, TextMesh timer)
    {
        Vector3 at = cam.WorldToScreenPoint(timer.Transform.Position + timer.Offset);
        if (!(at.Z > 0f)) return;
        float px = timer.CharacterSize * cam.PixelsPerUnit(at.Z);
        float w = px * DigitWidthShare * MathF.Max(1, timer.Text.Length);
        _avoid.Add(new Rect(at.X - w * 0.5f, at.Y - px * 0.5f, w, px));
    }

    /// <summary>Puts tag at the best spot for a runner at feet; returns its window rect (empty when it is hidden).</summary>
    private Rect PlaceOne(Camera cam, RectTransform tag, Vector3 feet)
    {
        Vector3 over = RunnerLabel.ScreenPoint(cam, feet);
        tag.PlaceAtScreenPoint(over);
        if (tag.IsBehindCamera) return default;
        Rect home = tag.ScreenRect;
        Vector2 pivotFromCorner = new Vector2(over.X, over.Y) - home.Position;
        float gap = Gap(home);

        Rect best = home;
        float bestCover = float.MaxValue;
        for (int i = 0; i < Spots.Length; i++)
        {
            Rect r = Inside(Moved(home, Spots[i] * home.Size), gap);
            float cover = Covered(Grown(r, gap));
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
        return best;
    }

    /// <summary>Takes the spot with its corner at corner if it is clear and nearer home than the best clear one so far.</summary>
    private void TryBeside(Rect home, Vector2 corner, float gap, ref Rect best, ref float bestCover)
    {
        Rect r = Inside(new Rect(corner.X, corner.Y, home.Width, home.Height), gap);
        if (Covered(Grown(r, gap)) > 0f) return;
        if (bestCover <= 0f && Vector2.DistanceSquared(r.Position, home.Position) >= Vector2.DistanceSquared(best.Position, home.Position)) return;
        best = r;
        bestCover = 0f;
    }

    private float Covered(Rect r)
    {
        float sum = 0f;
        for (int i = 0; i < _avoid.Count; i++) sum += Overlap(r, _avoid[i]);
        return sum;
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
