using Engine.Raylib.Hosting;

namespace Engine.Tests.Support;

/// <summary>A fact that needs a window: skipped when no display is reachable (CI runs it under a virtual one).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.DisplayAvailable) Skip = "No display (DISPLAY is not set, or no X server runs there).";
    }
}
