using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A straight line between two window points (a tag's leader to what it names), drawn in its colour and width with
/// the canvas's widgets. Its own rectangle plays no part; it never catches the pointer. Main thread only.
/// </summary>
public sealed class Leader : Graphic
{
    public Leader() => RaycastTarget = false;

    /// <summary>Ends of the line in window pixels (top-left origin).</summary>
    public Vector2 From { get; set; }

    public Vector2 To { get; set; }

    /// <summary>Thickness in reference units.</summary>
    public float Width { get; set; } = 6f;

    internal override bool IsRaycastTarget => false;
}
