using Engine.Raylib.Hosting;

namespace Engine.Tests.Support;

/// <summary>A theory that needs a window: skipped when no display is reachable (CI runs it under a virtual one).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display (DISPLAY is not set, or no X server runs there).";
    }
}
