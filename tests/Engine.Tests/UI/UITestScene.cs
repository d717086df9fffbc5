using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.UI;

/// <summary>Starts a one-scene run in a headless host of the given window size and presses the pointer by frames.</summary>
internal static class UITestScene
{
    public static HeadlessHost Start(int width, int height, Action build)
    {
        var host = new HeadlessHost(width, height);
        SceneManager.RegisterScene(0, "ui", build);
        host.Start(0);
        host.RunFrames(1);
        return host;
    }

    /// <summary>Pointer goes down at a window pixel for one frame.</summary>
    public static void Press(this HeadlessHost host, Vector2 at)
    {
        host.SetPointer(at, down: true);
        host.RunFrames(1);
    }

    public static void DragTo(this HeadlessHost host, Vector2 to, int frames = 1)
    {
        host.SetPointer(to, down: true);
        host.RunFrames(frames);
    }

    public static void Release(this HeadlessHost host, Vector2 at)
    {
        host.SetPointer(at, down: false);
        host.RunFrames(1);
    }

    public static void Click(this HeadlessHost host, Vector2 at)
    {
        host.Press(at);
        host.Release(at);
    }
}
