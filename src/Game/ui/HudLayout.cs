using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Keeps the race HUD off the course. In a portrait window the crowd board spans the top under the level label; in a
/// landscape one the course runs down the middle with room to spare on both sides, so the board moves to the top-left
/// corner under the level label and the middle, where the platforms ahead and the finish show, stays clear.
/// </summary>
public sealed class HudLayout : Component
{
    public RectTransform board = null!;
    /// <summary>The board's place in a portrait window (top centre) and in a landscape one (top left), reference units.</summary>
    public Vector2 portraitPosition = new(0f, 196f);
    public Vector2 landscapePosition = new(44f, 180f);

    private int _landscape = -1;

    protected override void Update() => Apply();

    /// <summary>Places the board for the window's shape; does nothing while the shape stays.</summary>
    public void Apply()
    {
        if (board == null) return;
        int landscape = Screen.Width > Screen.Height ? 1 : 0;
        if (landscape == _landscape) return;
        _landscape = landscape;
        Vector2 size = board.SizeDelta;
        if (landscape == 1) board.Place(Anchors.TopLeft, landscapePosition, size);
        else board.Place(Anchors.TopCenter, portraitPosition, size);
    }
}
