namespace Engine.Rendering;

/// <summary>Size of the drawing surface in pixels, set by the host (the headless host keeps a fixed size).</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;
    public static int Height { get; private set; } = 1920;

    /// <summary>Host side: the window's current size in pixels.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
