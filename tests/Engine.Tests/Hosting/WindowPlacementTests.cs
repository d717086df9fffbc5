using Engine.Raylib.Hosting;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Hosting;

public class WindowPlacementTests : EngineFixture
{
    private static readonly WindowRect[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    [Theory]
    // On a monitor: stays where it was.
    [InlineData(300, 100, 540, 960, 300, 100, 540, 960)]
    [InlineData(2500, 200, 540, 960, 2500, 200, 540, 960)]
    // Half off the left edge with its title bar still reachable: stays.
    [InlineData(-400, 100, 540, 960, -400, 100, 540, 960)]
    // On a monitor unplugged since, or above every monitor: centred on the first.
    [InlineData(5000, 300, 540, 960, 690, 60, 540, 960)]
    [InlineData(300, -2000, 540, 960, 690, 60, 540, 960)]
    // Larger than the first monitor and off every one: shrunk to fit it, keeping its shape.
    [InlineData(-5000, 0, 2560, 1440, 71, 40, 1777, 999)]
    public void A_saved_window_opens_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new WindowRect(ex, ey, ew, eh), WindowPlacement.Fit(new WindowRect(x, y, w, h), TwoMonitors));
    }

    [Fact]
    public void The_window_is_kept_in_the_preferences_and_a_broken_size_is_not_brought_back()
    {
        using var data = new TempDataFolder();
        Assert.Null(WindowPlacement.Load());
        WindowPlacement.Save(new WindowRect(12, 34, 960, 540), fullscreen: true);
        PlayerPrefs.Unload();
        Assert.Equal(new WindowRect(12, 34, 960, 540), WindowPlacement.Load());
        Assert.True(WindowPlacement.LoadFullscreen());

        PlayerPrefs.SetInt(WindowPlacement.WidthKey, -5);
        Assert.Null(WindowPlacement.Load());
        Assert.Equal(1, Engine.Core.Log.CountCaptured(Engine.Core.LogLevel.Warning, "Saved window size -5x540"));
    }
}
