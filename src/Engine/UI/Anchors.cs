using System.Numerics;

namespace Engine.UI;

/// <summary>Common anchor and pivot points of a parent rectangle, in its normalised space (0, 0 top-left; 1, 1 bottom-right).</summary>
public static class Anchors
{
    public static Vector2 TopLeft => new(0f, 0f);
    public static Vector2 TopCenter => new(0.5f, 0f);
    public static Vector2 TopRight => new(1f, 0f);
    public static Vector2 MiddleLeft => new(0f, 0.5f);
    public static Vector2 Center => new(0.5f, 0.5f);
    public static Vector2 MiddleRight => new(1f, 0.5f);
    public static Vector2 BottomLeft => new(0f, 1f);
    public static Vector2 BottomCenter => new(0.5f, 1f);
    public static Vector2 BottomRight => new(1f, 1f);
}
