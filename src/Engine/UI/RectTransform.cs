using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in reference units of its <see cref="Canvas"/>, y growing downwards.
/// The anchors mark two points of the parent (normalised: 0, 0 top-left; 1, 1 bottom-right); the rectangle's size is the
/// anchors' span plus <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits at the anchors' point blended by the pivot,
/// moved by <see cref="AnchoredPosition"/>. With both anchors equal, <see cref="SizeDelta"/> is simply the size.
/// An object without a RectTransform fills its parent. The object's <see cref="Core.Transform"/> is not used by the UI.
/// Main thread only.
/// </summary>
public sealed class RectTransform : Component
{
    [NonSerialized] private bool _behindCamera;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that is placed, normalised (0, 0 top-left; 1, 1 bottom-right).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' point, in reference units (+y down).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the anchors' span, in reference units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// True after <see cref="PlaceAtScreenPoint"/> was given a point behind the camera: the object and its children are
    /// neither drawn nor hit until the next placement in front of it.
    /// </summary>
    public bool IsBehindCamera => _behindCamera;

    /// <summary>Offset of the top-left corner from the anchor-min point (reference units).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            Vector2 max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the bottom-right corner from the anchor-max point (reference units).</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            Vector2 min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>
    /// Anchors and pivot at one point of the parent, the pivot moved by position, the given size. Returns this for chaining.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins in reference units. Returns this for chaining.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>
    /// The rectangle in window pixels (top-left origin), worked out now from the parents and the window size,
    /// so it is current even before the next UI pass.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            (Rect parent, float scale) = ParentScreenRect(Transform.Parent);
            return Layout(parent, scale);
        }
    }

    /// <summary>
    /// The pivot in window pixels (top-left origin). Setting it moves <see cref="AnchoredPosition"/> so the pivot lands there:
    /// labels placed over world points set it from <see cref="Camera.WorldToScreenPoint"/>.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Rect r = ScreenRect;
            return r.Position + r.Size * Pivot;
        }
        set
        {
            (Rect parent, float scale) = ParentScreenRect(Transform.Parent);
            Vector2 anchorPoint = AnchorPoint(parent);
            AnchoredPosition = (value - anchorPoint) / scale;
        }
    }

    /// <summary>
    /// Places the pivot at a camera's screen point (window pixels and depth, as <see cref="Camera.WorldToScreenPoint"/>
    /// gives it). A point at or behind the camera hides the object (see <see cref="IsBehindCamera"/>) instead of mirroring it.
    /// </summary>
    public void PlaceAtScreenPoint(Vector3 screenPoint)
    {
        _behindCamera = !(screenPoint.Z > 0f) || !float.IsFinite(screenPoint.X) || !float.IsFinite(screenPoint.Y);
        if (!_behindCamera) ScreenPosition = new Vector2(screenPoint.X, screenPoint.Y);
    }

    /// <summary>Places the pivot over a world point as seen by camera.</summary>
    public void PlaceOverWorldPoint(Camera camera, Vector3 worldPoint) => PlaceAtScreenPoint(camera.WorldToScreenPoint(worldPoint));

    /// <summary>This rectangle in window pixels, inside a parent rectangle in window pixels at scale pixels per unit.</summary>
    internal Rect Layout(Rect parent, float scale)
    {
        Vector2 aMin = parent.Position + parent.Size * AnchorMin;
        Vector2 aMax = parent.Position + parent.Size * AnchorMax;
        Vector2 size = Vector2.Max(Vector2.Zero, aMax - aMin + SizeDelta * scale);
        Vector2 pivotPoint = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition * scale;
        Vector2 pos = pivotPoint - size * Pivot;
        return new Rect(pos.X, pos.Y, size.X, size.Y);
    }

    private Vector2 AnchorPoint(Rect parent)
    {
        Vector2 aMin = parent.Position + parent.Size * AnchorMin;
        Vector2 aMax = parent.Position + parent.Size * AnchorMax;
        return Vector2.Lerp(aMin, aMax, Pivot);
    }

    /// <summary>The rectangle this object's layout lives in, and the pixels per reference unit there.</summary>
    internal static (Rect Rect, float Scale) ParentScreenRect(Transform? parent)
    {
        Rect window = new(0f, 0f, Screen.Width, Screen.Height);
        if (parent == null) return (window, 1f);
        var canvas = parent.GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRoot) return (window, canvas.Scale);
        var rt = parent.GameObject.GetComponent<RectTransform>();
        (Rect outer, float scale) = ParentScreenRect(parent.Parent);
        return rt == null ? (outer, scale) : (rt.Layout(outer, scale), scale);
    }
}
