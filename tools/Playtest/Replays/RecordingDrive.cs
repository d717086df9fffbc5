using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Replays;
using Engine.UI;
using Playtest.Autoplay;
using Tabrel;
using Tabrel.Replays;

namespace Playtest.Replays;

/// <summary>
/// Plays whole runs through the input a window gives, with a recorder attached as the desktop host has it: the headless
/// host stands in for the window, frame times are uneven (as a real window's are), the buttons are clicked with the
/// pointer, and the autoplay steers by dragging the on-screen stick or by holding the arrow keys. Times what the
/// recorder costs each frame and counts what it allocates.
/// </summary>
internal sealed class RecordingDrive : IDisposable
{
    /// <summary>How the autoplay's stick reaches the game.</summary>
    public enum Steering { Drag, Keys }

    private const int MenuWaitFrames = 600;
    private readonly System.Random _frameTimes;
    private readonly Steering _steering;
    private Vector2 _dragOrigin;
    private bool _warm;

    /// <summary>Frame times as a vsync'd window gives them (16,667 µs with a little jitter) instead of 8 to 40 ms.</summary>
    public bool Vsync { get; init; }

    /// <summary>The driver waits out one kill window on every roulette (longer runs).</summary>
    public bool Linger { get; init; }

    public RecordingDrive(string dataDir, int seed, Steering steering, int width = 540, int height = 960)
    {
        Recording = new RunRecording(ReplayPlayback.FreshEngine(dataDir));
        Host = new HeadlessHost(width, height);
        int next = seed;
        Recorder = new ReplayRecorder(Recording, Path.Combine(dataDir, "replays")) { NextSeed = () => next++ };
        Recorder.Attach(Host.Loop);
        _frameTimes = new System.Random(seed);
        _steering = steering;
        Host.BeforeFrame = (_, _) => BeforeFrame();
        Host.AfterUpdate = (_, _) => AfterUpdates();
    }

    public HeadlessHost Host { get; }
    public ReplayRecorder Recorder { get; }
    public RunRecording Recording { get; }

    /// <summary>Steady frames measured (after a warm-up, and not the frames that wrote a file).</summary>
    public long MeasuredFrames { get; private set; }
    /// <summary>Stopwatch ticks of the recorder's two calls in the measured frames.</summary>
    public long RecorderTicks { get; private set; }
    /// <summary>Stopwatch ticks of the measured frames, recorder included.</summary>
    public long FrameTicks { get; private set; }
    /// <summary>Managed bytes the recorder's calls allocated in the measured frames.</summary>
    public long RecorderBytes { get; private set; }
    /// <summary>Milliseconds of the recorder's calls in each frame that wrote a replay (the outcome frames).</summary>
    public List<double> WriteMs { get; } = new();

    /// <summary>Game seconds played.</summary>
    public double Seconds { get; private set; }

    private long _callTicks;
    private long _callBytes;

    public void Start() => Host.Start(0);

    public void Dispose() => Recording.Dispose();

    /// <summary>Plays one run from its menu to its outcome (or maxSeconds); returns the replay it wrote, or null.</summary>
    public string? PlayRun(float maxSeconds = 240f)
    {
        string? before = Recorder.LastWritten;
        for (int i = 0; i < MenuWaitFrames && State != EGamestate.Menu; i++) Frame();
        if (State != EGamestate.Menu) throw new InvalidOperationException($"The menu did not open (state {State}).");
        Click(Find<MenuUiScreen>().tapTSBtn!);
        if (State != EGamestate.Game) throw new InvalidOperationException($"START did not begin the race (state {State}).");

        GameData game = Bootstrap.CurrentGame!;
        var driver = new AutoplayDriver(game, Bootstrap.GetSystem<ChangePlatformSystem>()) { Linger = Linger };
        Joystick stick = Find<Joystick>();
        _dragOrigin = new Vector2(MathF.Round(Engine.Rendering.Screen.Width * 0.5f), MathF.Round(Engine.Rendering.Screen.Height * 0.72f));
        double start = Seconds;
        if (_steering == Steering.Drag)
        {
            // Press first, then drag, as a hand does: the base appears where the press lands.
            Host.SetPointer(_dragOrigin, down: true);
            Frame();
        }
        while (Recorder.Recording && Seconds - start < maxSeconds)
        {
            Vector2 s = State == EGamestate.Game ? driver.Decide() : Vector2.Zero;
            Steer(s, stick);
            Frame();
        }
        Release();
        Frame();
        if (Recorder.Recording) Recorder.Finish("quit");
        return Recorder.LastWritten != before ? Recorder.LastWritten : null;
    }

    /// <summary>Clicks the outcome screen's button, which reloads the scene for the next run.</summary>
    public void Restart()
    {
        Button? b = State switch
        {
            EGamestate.Win => Find<WinUIScreen>().nextBtn,
            EGamestate.Lose => Find<LoseUIScreen>().retryBtn,
            EGamestate.Tie => Find<TieUIScreen>().retryBtn,
            _ => Find<GameUiScreen>().retryBtn,
        };
        for (int i = 0; i < 300 && b != null && !b.GameObject.ActiveInHierarchy; i++) Frame();
        if (b == null || !b.GameObject.ActiveInHierarchy) throw new InvalidOperationException($"No button to restart from (state {State}).");
        Click(b);
    }

    private void Steer(Vector2 s, Joystick stick)
    {
        if (_steering == Steering.Keys)
        {
            Host.SetKey(Key.Right, s.X > 0.38f);
            Host.SetKey(Key.Left, s.X < -0.38f);
            Host.SetKey(Key.Up, s.Y > 0.38f);
            Host.SetKey(Key.Down, s.Y < -0.38f);
            return;
        }
        // Past the joystick's dead zone by as much as the driver asks, in whole pixels as a mouse gives them.
        float range = stick.BaseRadius * stick.LaidOutScale;
        float m = s.Length();
        Vector2 offset = m < 1e-3f ? Vector2.Zero : s / m * (stick.DeadZone + (1f - stick.DeadZone) * MathF.Min(1f, m)) * range;
        Vector2 at = _dragOrigin + new Vector2(MathF.Round(offset.X), MathF.Round(-offset.Y));
        Host.SetPointer(at, down: true);
    }

    private void Release()
    {
        Host.SetPointer(_dragOrigin, down: false);
        foreach (Key k in new[] { Key.Left, Key.Right, Key.Up, Key.Down }) Host.SetKey(k, false);
    }

    private void Click(Button b)
    {
        Vector2 c = b.RectTransform!.ScreenRect.Center;
        Vector2 at = new(MathF.Round(c.X), MathF.Round(c.Y));
        Host.SetPointer(at, down: true);
        Frame();
        Host.SetPointer(at, down: false);
        Frame();
    }

    /// <summary>One frame of 8 to 40 ms (or about 1/60 s), in whole microseconds as the window's clock gives them.</summary>
    private void Frame()
    {
        Host.FrameSeconds = FrameClock.Seconds((uint)(Vsync ? 16_667 + _frameTimes.Next(-400, 401) : _frameTimes.Next(8_000, 40_000)));
        _callTicks = 0;
        _callBytes = 0;
        bool wrote = false;
        string? last = Recorder.LastWritten;
        long t0 = Stopwatch.GetTimestamp();
        Host.RunFrames(1);
        long t1 = Stopwatch.GetTimestamp();
        wrote = Recorder.LastWritten != last;
        Seconds += Math.Min(Host.FrameSeconds, EngineLoop.MaxFrameTime);
        if (wrote) WriteMs.Add(_callTicks * 1000.0 / Stopwatch.Frequency);
        if (_warm && !wrote && Recorder.Recording)
        {
            MeasuredFrames++;
            FrameTicks += t1 - t0;
            RecorderTicks += _callTicks;
            RecorderBytes += _callBytes;
        }
        _warm = Recorder.FrameCount > 300;
    }

    private void BeforeFrame()
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        Recorder.BeginFrame(Host.FrameSeconds);
        _callTicks += Stopwatch.GetTimestamp() - t;
        _callBytes += GC.GetAllocatedBytesForCurrentThread() - a;
    }

    private void AfterUpdates()
    {
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        Recorder.AfterUpdates();
        _callTicks += Stopwatch.GetTimestamp() - t;
        _callBytes += GC.GetAllocatedBytesForCurrentThread() - a;
    }

    private static EGamestate? State => Bootstrap.currentState?.Type;

    private static T Find<T>() where T : class =>
        Engine.Core.Object.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
}
