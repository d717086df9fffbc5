using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Root of a UI tree. Its children are laid out in reference units on a canvas that covers the whole window:
/// the reference resolution (portrait 1080 × 1920 by default) is scaled by one factor so that it fits the window
/// without distortion, and the canvas grows along the window's longer side. Canvases draw in ascending
/// <see cref="SortOrder"/>; a canvas inside another canvas is an ordinary node of the outer one. Main thread only.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The size the layout is written for, in reference units.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Canvases with a higher number draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale
    {
        get
        {
            float rx = ReferenceResolution.X > 0f ? ReferenceResolution.X : 1f;
            float ry = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : 1f;
            return MathF.Min(Screen.Width / rx, Screen.Height / ry);
        }
    }

    /// <summary>The whole window in reference units (at least the reference resolution along one side).</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / Scale;

    /// <summary>Window pixels (top-left origin) to reference units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / Scale;

    /// <summary>Reference units to window pixels (top-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 units) => units * Scale;

    protected internal override void OnEnable() => UISystem.AddCanvas(this);

    protected internal override void OnDisable() => UISystem.RemoveCanvas(this);

    /// <summary>True when no ancestor carries a live canvas.</summary>
    internal bool IsRoot
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null && c.IsActiveAndEnabled) return false;
            }
            return true;
        }
    }
}
