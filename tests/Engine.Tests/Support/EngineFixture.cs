using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Support;

/// <summary>Base of tests that touch the engine's process-wide state: a fresh engine and a headless host per test.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        Log.ToConsole = false;
        EngineRuntime.Reset();
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    /// <summary>Registers build as scene 0, loads it and returns the host.</summary>
    protected HeadlessHost StartScene(Action build, int index = 0)
    {
        Host.Start(build, index, "test");
        return Host;
    }

    public virtual void Dispose()
    {
        EngineRuntime.Reset();
        GC.SuppressFinalize(this);
    }
}
