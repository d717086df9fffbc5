/*
 * Checks how DisplayProbe.X11Reachable judges a display variable. File and folder checks are
 * passed in as functions, so the results do not depend on the machine running the tests.
 */
using Engine.Raylib.Hosting;

namespace Engine.Tests.Hosting;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(":0", true)]
    [InlineData(":0.0", true)]
    [InlineData("unix:0", true)]
    [InlineData(":7", false)]
    [InlineData(":x", false)]
    [InlineData("nonsense", false)]
    [InlineData("otherhost:3", true)]
    public void A_local_display_counts_only_when_its_server_is_there(string? display, bool reachable)
    {
        // Only display 0 has a server here.
        bool Exists(string path) => path == "/tmp/.X11-unix/X0";
        // ":0.0" is looked up as display 0, while "otherhost:3" counts without any file for it.
        Assert.Equal(reachable, DisplayProbe.X11Reachable(display, Exists, _ => true));
    }

    [Fact]
    public void A_lock_file_alone_counts_and_no_socket_folder_means_trust_the_variable()
    {
        Assert.True(DisplayProbe.X11Reachable(":5", p => p == "/tmp/.X5-lock", _ => true));
        // With no socket folder a missing socket proves nothing, so the answer is true.
        Assert.True(DisplayProbe.X11Reachable(":5", _ => false, _ => false));
    }
}
