using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;
using Tabrel.Replays;

namespace Playtest.Autoplay;

/// <summary>
/// Plays whole runs of the game scene on one headless host: clicks START, lets the driver steer until the outcome
/// (or the time limit), and clicks the outcome screen's button, which reloads the scene for the next run. The
/// reload is where the next run's seed is set, so each run's level, opponent and play follow from its own seed.
/// What each run came to (race end, crowds, fighters, outcome, events, error lines) is the end record of the same
/// observer a replay keeps, fed at the same point of every frame.
/// </summary>
internal sealed class RunSession : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    private const int MenuWaitFrames = 600;
    private const int ButtonWaitFrames = 240;

    private readonly HeadlessHost _host;
    private readonly MemoryAnalyticsClient _analytics;
    private readonly int _maxFrames;
    private readonly bool _trace;
    private readonly bool _linger;
    private readonly DriverKind _driver;
    private readonly RunRecording _recording;
    private readonly Action<HeadlessHost, int>? _afterUpdate;
    private Button? _pending;
    private int _loads;
    /// <summary>
    /// Index of the current race frame for the probe; -1 outside a race, which switches frame
    /// measurements off.
    /// </summary>
    private int _raceFrame = -1;
    private bool _buttonRestart;
    /// <summary>
    /// Timestamp at which the frame that reloaded the scene began, or -1 when no restart is being
    /// timed.
    /// </summary>
    private long _restartStart = -1;

    public RunSession(HeadlessHost host, MemoryAnalyticsClient analytics, float maxSeconds, bool trace, bool linger, DriverKind driver = DriverKind.Skilled)
    {
        _driver = driver;
        _host = host;
        _analytics = analytics;
        _maxFrames = (int)MathF.Round(maxSeconds / FrameSeconds);
        _trace = trace;
        _linger = linger;
        // The game reports to a client that keeps copies, so the observer sees each run's events.
        var events = new RecordingAnalyticsClient(analytics);
        GAInitializer.Client = events;
        _recording = new RunRecording(events);
        _afterUpdate = host.AfterUpdate;
        host.AfterUpdate = AfterUpdates;
        if (_trace) Log.Written += OnLog;
        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneBuilding += OnSceneBuilding;
    }

    /// <summary>
    /// A fresh engine for whole runs: the data folder at dataDir, analytics kept in memory, the game's scenes
    /// registered, and a headless host of the game's reference size.
    /// </summary>
    public static (HeadlessHost Host, MemoryAnalyticsClient Analytics) PrepareHeadless(string dataDir)
    {
        Log.ToConsole = false;
        Tabrel.GameRuntime.Reset(dataDir);
        var analytics = new MemoryAnalyticsClient();
        GAInitializer.Client = analytics;
        Tabrel.Content.GameScenes.RegisterAll();
        return (new HeadlessHost(1080, 1920, FrameSeconds), analytics);
    }

    /// <summary>Stops listening to the log and to scene loads.</summary>
    public void Dispose()
    {
        if (_trace) Log.Written -= OnLog;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneBuilding -= OnSceneBuilding;
        _host.AfterUpdate = _afterUpdate;
        _recording.Dispose();
    }

    private void OnSceneLoaded(int index) => _loads++;

    // Where a recorder starts a replay: the seed is set and the scene is about to be built.
    private void OnSceneBuilding(int index) => _recording.RunStarting();

    // Where the desktop host hands the frame to its recorder: after the updates, before drawing.
    private void AfterUpdates(HeadlessHost host, int frame)
    {
        _afterUpdate?.Invoke(host, frame);
        _recording.AfterUpdates(_host.FrameSeconds);
    }

    public long Frames { get; private set; }

    /// <summary>When set, every frame is timed and its allocations counted (benchmarks).</summary>
    public FrameProbe? Probe { get; init; }

    /// <summary>
    /// When set, every race is paused once this many seconds in, with the P key as a player would, for
    /// <see cref="PauseSeconds"/> and resumed with P. Paused frames are no frames of the run: its figures count play.
    /// </summary>
    public double? PauseAtSeconds { get; init; }

    public double PauseSeconds { get; init; } = 5;

    /// <summary>Run number for the probe's per-run figures.</summary>
    private int _run;

    /// <summary>The seed the current run's scene was loaded with.</summary>
    private int _seed;

    /// <summary>Seeds the first run and loads the scene.</summary>
    public void Begin(int seed)
    {
        Engine.Core.Random.InitState(seed);
        _seed = seed;
        _host.Start(0);
    }

    public RunResult Play(int run)
    {
        var r = new RunResult { Run = run, Driver = RaceDrivers.Name(_driver) };
        _run = run;
        try
        {
            PlayRun(r);
        }
        catch (Exception e)
        {
            r.CopyFrom(_recording.End());
            r.Exception ??= e.Message;
            if (_trace) Console.Error.WriteLine(e);
            r.Outcome = "None";
            r.End = "timeout";
        }
        finally
        {
            _raceFrame = -1;
        }
        return r;
    }

    /// <summary>Clicks the run's outcome button; nextSeed seeds the reload.</summary>
    public void Close(RunResult r, int? nextSeed)
    {
        _host.SetGamepadStick(Vector2.Zero);
        Button? button = _pending;
        _pending = null;
        if (button != null && button.GameObject.ActiveInHierarchy)
        {
            Vector2 at = button.RectTransform!.ScreenRect.Center;
            _host.SetPointer(at, down: true);
            _buttonRestart = true;
            Step(1);
            if (nextSeed is { } s) Seed(s);
            _host.SetPointer(at, down: false);
            Step(1);
            _buttonRestart = false;
        }
        else
        {
            // No button on screen (a run stuck outside the race states): restart as the buttons do.
            if (nextSeed is { } s) Seed(s);
            Bootstrap.GameRestart(0);
            Step(1);
        }
    }

    private void Seed(int seed)
    {
        Engine.Core.Random.InitState(seed);
        _seed = seed;
    }

    /// <summary>Drops the events recorded so far (long soaks); call between runs.</summary>
    public void ForgetEvents()
    {
        _analytics.Clear();
        _recording.ForgetEvents();
    }

    private void Step(int frames)
    {
        // Without a probe the frames go to the host in one batch; with one they run singly so each
        // can be measured.
        if (Probe == null)
        {
            _host.RunFrames(frames);
            Frames += frames;
            return;
        }
        for (int i = 0; i < frames; i++) ProbedFrame(Probe);
    }

    private void ProbedFrame(FrameProbe p)
    {
        int loads = _loads;
        int gen0 = GC.CollectionCount(0);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _host.RunFrames(1);
        long t1 = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        gen0 = GC.CollectionCount(0) - gen0;
        Frames++;
        if (_restartStart >= 0)
        {
            // The new scene's first frame has ended.
            p.RestartMs.Add((t1 - _restartStart) * 1000.0 / Stopwatch.Frequency);
            _restartStart = -1;
        }
        if (_loads != loads && _buttonRestart) _restartStart = t0;
        if (_raceFrame < 0) return;
        p.RaceBytes += bytes;
        p.RaceGen0 += gen0;
        p.FrameUs.Add(FrameProbe.Us(t1 - t0));
        p.PhysicsUs.Add(FrameProbe.Us(_host.Loop.LastFramePhysicsTicks));
        if (_raceFrame >= FrameProbe.SteadyAfter)
        {
            p.SteadyBytes += bytes;
            p.SteadyFrames++;
            int last = p.SteadyByRun.Count - 1;
            if (last >= 0 && p.SteadyByRun[last].Run == _run)
                p.SteadyByRun[last] = (_run, p.SteadyByRun[last].Bytes + bytes, p.SteadyByRun[last].Frames + 1);
            else p.SteadyByRun.Add((_run, bytes, 1));
        }
        _raceFrame++;
    }

    /// <summary>
    /// Null while there is no current state, which compares as unequal to every state below.
    /// </summary>
    private static EGamestate? State => Bootstrap.currentState?.Type;

    private static T Find<T>() where T : class =>
        Engine.Core.Object.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    private void PlayRun(RunResult r)
    {
        for (int i = 0; i < MenuWaitFrames && State != EGamestate.Menu; i++) Step(1);
        if (State != EGamestate.Menu) throw new InvalidOperationException($"The menu did not open (state {State}).");

        GameData game = Bootstrap.CurrentGame!;

        Button start = Find<MenuUiScreen>().tapTSBtn!;
        Vector2 at = start.RectTransform!.ScreenRect.Center;
        _host.SetPointer(at, down: true);
        Step(1);
        _host.SetPointer(at, down: false);
        Step(1);
        long startFrame = Frames;
        _raceFrame = 0;
        if (State != EGamestate.Game) throw new InvalidOperationException($"START did not begin the race (state {State}).");

        IRaceDriver driver = RaceDrivers.Create(_driver, game, Bootstrap.GetSystem<ChangePlatformSystem>(), _linger, _seed);
        if (_trace)
            game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += other =>
            {
                if (other.Tag is GameTags.KillZone or GameTags.DeathZone)
                    Console.Error.WriteLine(FormattableString.Invariant($"  opponent enters {other.Name} ({other.Tag}) under {other.Parent?.Name}/{other.Parent?.Parent?.Name} at t={(Frames - startFrame) * FrameSeconds:0.00}, player on roulette {game.rouletteIndex + 1}"));
            };
        if (_trace)
            game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += other =>
                Console.Error.WriteLine(FormattableString.Invariant($"  player enters {other.Name} ({other.Tag}) under {other.Parent?.Name}/{other.Parent?.Parent?.Name} at t={(Frames - startFrame) * FrameSeconds:0.00}"));
        long pauseFrame = PauseAtSeconds is { } pauseAt ? (long)Math.Round(pauseAt / FrameSeconds) : -1;
        string lastMode = "";
        while (true)
        {
            EGamestate? state = State;
            if (_recording.Decided) break;
            if (Frames - startFrame >= _maxFrames)
            {
                if (_trace)
                {
                    Console.Error.WriteLine($"  timeout in {state}: player side {game.playerTeammates.Count}, opponent side {game.botTeammates.Count}");
                    foreach (GameObject f in game.playerTeammates.Concat(game.botTeammates))
                        Console.Error.WriteLine(FormattableString.Invariant($"    {f.Name} tag={f.Tag} active={f.ActiveInHierarchy} at {f.Transform.Position}"));
                }
                break;
            }
            Vector2 stick = state == EGamestate.Game ? driver.Decide() : Vector2.Zero;
            if (_trace && (Frames - startFrame) % 30 == 0 && Frames - startFrame < 60 * 60)
            {
                Vector3 b = game.bot.Transform.Position;
                Console.Error.WriteLine(FormattableString.Invariant(
                    $"    bot t={(Frames - startFrame) * FrameSeconds:0.00} pos=({b.X:0.0},{b.Y:0.0},{b.Z:0.0}) kinematic={game.botRb.IsKinematic} agent={game.botAgent.Enabled} fall={game.botFall} points={game.points.Length} {state} player y={game.playerObj.Transform.Position.Y:0.0} kinematic={game.playerRb.IsKinematic} trigger={game.playerObj.GetComponent<Engine.Physics.Collider>()!.IsTrigger}"));
            }
            if (_trace && driver.Mode != lastMode)
            {
                lastMode = driver.Mode;
                Vector3 p = game.playerObj.Transform.Position;
                Console.Error.WriteLine(FormattableString.Invariant(
                    $"  t={(Frames - startFrame) * FrameSeconds:0.00} cycle={game.time:0.00} roulette={game.rouletteIndex} pos=({p.X:0.0},{p.Y:0.0},{p.Z:0.0}) {lastMode}"));
            }
            _host.SetGamepadStick(stick);
            if (Frames - startFrame == pauseFrame && state == EGamestate.Game) PauseOnce();
            else Step(1);
        }
        _raceFrame = -1;
        _host.SetGamepadStick(Vector2.Zero);
        bool decided = _recording.Decided;
        r.CopyFrom(_recording.End());
        if (!decided)
        {
            // The observer leaves a run without an outcome open; for the tool it ran out of time.
            r.Outcome = "None";
            r.End = "timeout";
            r.FightersAtEnd = (game.playerTeammates.Count, game.botTeammates.Count);
        }

        _pending = r.Outcome switch
        {
            "Win" => Find<WinUIScreen>().nextBtn,
            "Lose" => Find<LoseUIScreen>().retryBtn,
            "Tie" => Find<TieUIScreen>().retryBtn,
            _ => Find<GameUiScreen>().retryBtn,
        };
        for (int i = 0; i < ButtonWaitFrames && _pending != null && !_pending.GameObject.ActiveInHierarchy; i++) Step(1);
        if (_trace) Console.Error.WriteLine($"  dolls touched {driver.DollsTouched}");
    }

    /// <summary>One played frame with P down (the game pauses at its end), the pause, and P again to resume.</summary>
    private void PauseOnce()
    {
        _host.SetKey(Engine.Input.Key.P, true);
        Step(1);
        _host.SetKey(Engine.Input.Key.P, false);
        if (!GamePause.IsPaused) throw new InvalidOperationException("P did not pause the race.");
        _host.RunFrames((int)Math.Round(PauseSeconds / FrameSeconds));
        _host.SetKey(Engine.Input.Key.P, true);
        _host.RunFrames(1);
        _host.SetKey(Engine.Input.Key.P, false);
        if (GamePause.IsPaused) throw new InvalidOperationException("P did not resume the race.");
    }

    private static void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) Console.Error.WriteLine("  error line: " + e.Message);
    }
}
