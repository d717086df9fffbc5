namespace Engine.Raylib.Hosting;

/// <summary>A window's or a monitor's place on the desktop, in screen pixels (top-left corner and size).</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels of the overlap with other, 0 when apart.</summary>
    public long Overlap(WindowRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public override string ToString() => $"{Width}x{Height} at ({X}, {Y})";
}
