using System.Reflection;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The one frame loop both hosts run. A frame is <see cref="RunFrame"/> (input already written by the host; fixed steps,
/// starts, updates, deferred work), then the host draws, then <see cref="EndFrame"/> (destruction, scene load).
/// While <see cref="GamePause.IsPaused"/> holds, a frame runs only the UI pass and the pause handlers, and no clock moves.
/// Main thread only.
/// </summary>
public sealed class EngineLoop
{
    /// <summary>Longest frame time the clock accepts; a longer stall is not caught up.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Most fixed steps one frame may run.</summary>
    public const int MaxStepsPerFrame = 5;

    private float _accumulator;
    private long _stepTicks;
    private long _physicsTicks;
    private bool _pausedFrame;

    /// <summary>Frame time not yet spent on fixed steps; carried over scene loads, so replays record and restore it.</summary>
    internal float Accumulator
    {
        get => _accumulator;
        set => _accumulator = value;
    }

    /// <summary>Fixed steps run by the last frame.</summary>
    public int LastFrameSteps { get; private set; }

    /// <summary>Time spent in physics and per-step work in the last frame, in milliseconds.</summary>
    public double LastFrameStepMilliseconds => _stepTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// Stopwatch ticks the engine services (physics, 2D contacts, crowd) took in the last frame's fixed steps, without
    /// the components' FixedUpdate. Read by benchmarks; costs two timestamps a step.
    /// </summary>
    public long LastFramePhysicsTicks => _physicsTicks;

    /// <summary>
    /// Starts working out, on a worker, what the loop needs to know about every component class of the engine and
    /// the program (a host calls it before opening its window, which takes far longer). Optional: without it the
    /// first scene build works each class out itself.
    /// </summary>
    public void Prepare()
    {
        Assembly engine = typeof(Component).Assembly;
        Assembly? program = Assembly.GetEntryAssembly();
        _ = ComponentTypeInfo.PrepareAll(program == null || program == engine ? new[] { engine } : new[] { engine, program });
    }

    /// <summary>Loads the first scene and wakes it. Call once before the first frame.</summary>
    public void Start(int sceneIndex)
    {
        SceneManager.LoadNow(sceneIndex);
    }

    /// <summary>Everything of a frame up to drawing. frameSeconds is the unscaled frame time, realSeconds the wall-clock one.</summary>
    public void RunFrame(float frameSeconds, double realSeconds)
    {
        Time.InFrame = true;
        _pausedFrame = GamePause.IsPaused;
        if (_pausedFrame)
        {
            RunPausedFrame();
            return;
        }
        float unscaled = Math.Clamp(frameSeconds, 0f, MaxFrameTime);
        float scaled = unscaled * Time.TimeScale;
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDeltaTime = scaled;
        Time.UnscaledTime += unscaled;
        Time.TimeSinceStart += scaled;
        Time.RealtimeSinceStartup += Math.Max(0d, realSeconds);

        EngineServices.EarlyFrame();
        ComponentRegistry.PrepareLists();

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        float step = Time.FixedDeltaTime;
        _accumulator += scaled;
        int steps = 0;
        long physics = 0;
        while (_accumulator >= step && steps < MaxStepsPerFrame)
        {
            Time.InFixedStep = true;
            try
            {
                ComponentRegistry.RunFixedUpdate();
                long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
                EngineServices.FixedStep(step);
                physics += System.Diagnostics.Stopwatch.GetTimestamp() - p0;
            }
            finally
            {
                Time.InFixedStep = false;
            }
            _accumulator -= step;
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator >= step) _accumulator %= step;
        LastFrameSteps = steps;
        _physicsTicks = physics;
        _stepTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;

        ComponentRegistry.RunStarts();
        ComponentRegistry.RunUpdate();
        Scheduler.RunFrame();
        EngineServices.LateFrame(scaled);
    }

    /// <summary>
    /// A paused frame: the game sees no time pass (its deltas read 0 and every clock stands), the UI still takes the
    /// pointer and the pause screen its keys.
    /// </summary>
    private void RunPausedFrame()
    {
        Time.UnscaledDeltaTime = 0f;
        Time.FrameDeltaTime = 0f;
        LastFrameSteps = 0;
        _stepTicks = 0;
        _physicsTicks = 0;
        EngineServices.EarlyFrame();
        GamePause.RunPausedFrame();
    }

    /// <summary>After drawing: applies destruction and a requested scene load, and closes the frame.</summary>
    public void EndFrame()
    {
        ComponentRegistry.ApplyDestroys();
        SceneManager.ApplyPendingLoad();
        InputState.BeginFrame();
        // A paused frame is no frame of the game's: frame-counted waits go on from where they stood.
        if (!_pausedFrame) Time.FrameCount++;
        _pausedFrame = false;
        Time.InFrame = false;
    }

    /// <summary>Calls OnApplicationQuit on every live component, in run order.</summary>
    public void Quit()
    {
        var list = new List<Component>();
        ComponentRegistry.CollectQuitters(list);
        for (int i = 0; i < list.Count; i++) ComponentRegistry.Call(list[i], static c => c.OnApplicationQuit(), "OnApplicationQuit");
    }
}
