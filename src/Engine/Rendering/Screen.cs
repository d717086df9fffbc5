namespace Engine.Rendering;

/// <summary>Size of the drawing surface in pixels, set by the host (the headless host keeps a fixed size).</summary>
public static class Screen
{
    /// <summary>The size before a host sets one: the UI's portrait reference resolution.</summary>
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Host side: the window's current size in pixels.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset() => SetSize(DefaultWidth, DefaultHeight);
}
