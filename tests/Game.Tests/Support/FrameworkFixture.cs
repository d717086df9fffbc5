using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Tabrel;
using Tabrel.Pooling;

namespace Game.Tests.Support;

/// <summary>
/// Base of tests that touch process-wide state: a fresh engine, fresh framework statics and an empty preferences store
/// in a temporary folder for every test, and a headless host to drive the real loop.
/// </summary>
public abstract class FrameworkFixture : IDisposable
{
    private readonly string _dataDir;

    protected FrameworkFixture()
    {
        Log.ToConsole = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "tabrel-tests-" + Guid.NewGuid().ToString("N"));
        GameRuntime.Reset(_dataDir);
        Trace.Clear();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    /// <summary>A folder of the test's own beside the data folder (files a test writes or damages), gone after it.</summary>
    protected string ScratchDir => _dataDir + "-scratch";

    /// <summary>Registers build as scene index, loads it (creation routines run) and returns the host.</summary>
    protected HeadlessHost StartScene(Action build, int index = 0)
    {
        Host.Start(build, index, "test");
        return Host;
    }

    /// <summary>Presses and lets go of each key in turn, a frame down and a frame up, as a player's taps.</summary>
    protected void Press(params Key[] keys)
    {
        foreach (Key key in keys)
        {
            Host.SetKey(key, true);
            Host.RunFrames(1);
            Host.SetKey(key, false);
            Host.RunFrames(1);
        }
    }

    /// <summary>A click at a window point: a frame down, a frame up.</summary>
    protected void Click(Vector2 at)
    {
        Host.SetPointer(at, down: true);
        Host.RunFrames(1);
        Host.SetPointer(at, down: false);
        Host.RunFrames(1);
    }

    protected void Click(Button button) => Click(button.RectTransform!.ScreenRect.Center);

    protected static int Errors => Log.Captured.Count(e => e.Level == LogLevel.Error);

    protected static List<string> ErrorLines => Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    public virtual void Dispose()
    {
        GameRuntime.Reset();
        Trace.Clear();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, null);
        DataFolder.Refresh();
        foreach (string dir in new[] { _dataDir, ScratchDir })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}
