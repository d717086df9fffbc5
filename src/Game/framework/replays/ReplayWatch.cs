using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Replays;
using Engine.Storage;
using Source.Scripts;
using Tabrel.Analytics;
using Tabrel.Content;
using Tabrel.Pooling;

namespace Tabrel.Replays;

/// <summary>
/// Plays a recorded run again in the game's window: WATCH on an outcome screen or in the menu's list of runs, or
/// <c>Game --replay FILE</c>. Between two frames it puts back what the run started from and builds its scene, then
/// feeds the loop the recorded frames (0.5, 1, 2 or 4 of the run's seconds a second, or none while paused) while the
/// watcher's own keys, pad and clicks only steer the playback. The run's end record is compared with the recording's
/// and the band says whether they agree. Nothing of the playback is kept: the preferences are a copy in memory, the
/// analytics go to a client that only counts, and the recorder is off until the playback ends. Main thread only.
/// </summary>
public sealed class ReplayWatch
{
    /// <summary>The speeds, slowest first; 1× is where a playback starts.</summary>
    public static readonly float[] Speeds = { 0.5f, 1f, 2f, 4f };

    /// <summary>Most recorded frames one drawn frame plays (4× of a fast recording on a slow window).</summary>
    public const int MaxFramesPerDraw = 16;

    /// <summary>Seconds <c>--replay</c> stays on the run's end before it closes.</summary>
    public const double EndHoldSeconds = 2.5;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly DesktopHost? _host;
    private readonly EngineLoop _loop;
    private readonly ReplayRecorder? _recorder;
    private readonly bool _closeAtEnd;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private ReplayHud? _hud;
    private string? _pending;
    private ReplayFile? _file;
    private RunRecord? _recorded;
    private ReplayPlayer? _player;
    private RunRecording? _recording;
    private IAnalyticsClient? _playerClient;
    private int _speed = 1;
    private bool _paused;
    private double _budget;
    private double _lastWall;
    private double _endedAt = -1;
    private bool _restart;
    private bool _exit;
    private ulong _heldBefore;
    private bool _pointerBefore;
    private int _windowWidth;
    private int _windowHeight;
    private string _title = "";

    /// <param name="host">The window; null for a host driven by hand (tests), which calls the frame methods itself.</param>
    /// <param name="loop">The loop the host runs.</param>
    /// <param name="recorder">The game's recorder, off while a replay plays; null when nothing records.</param>
    /// <param name="closeAtEnd">Close the window once the run has ended (Game --replay), and on leaving the playback.</param>
    public ReplayWatch(DesktopHost? host, EngineLoop loop, ReplayRecorder? recorder, bool closeAtEnd)
    {
        _host = host;
        _loop = loop;
        _recorder = recorder;
        _closeAtEnd = closeAtEnd;
        if (host != null) host.BeforeFrame = (_, _) => BeforeFrame();
    }

    /// <summary>The game's watch, for its screens' WATCH buttons; null where nothing can be watched (tools, tests).</summary>
    public static ReplayWatch? Current { get; set; }

    /// <summary>True from the playback's first frame until it is left.</summary>
    public bool Playing => _player != null;

    /// <summary>True once the played run has reached its own end.</summary>
    public bool Ended => _player?.Done ?? false;

    /// <summary>The replay played last.</summary>
    public string? Path { get; private set; }

    /// <summary>What the last playback differs in from its recording (null: it matches, or has not ended).</summary>
    public string? Difference { get; private set; }

    /// <summary>The end record of the last playback, once ended.</summary>
    public RunRecord? Played { get; private set; }

    /// <summary>The recorded end of the replay being played.</summary>
    public RunRecord? Recorded => _recorded;

    public ReplayPlayer? Player => _player;

    /// <summary>0.5, 1, 2 or 4 (another value is refused).</summary>
    public float Speed
    {
        get => Speeds[_speed];
        set
        {
            int i = Array.IndexOf(Speeds, value);
            if (i < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A replay plays at 0.5, 1, 2 or 4 times its speed.");
            _speed = i;
        }
    }

    public bool Paused => _paused;

    /// <summary>The game's replays folder, or null when nothing records.</summary>
    public string? Folder => _recorder?.Folder;

    /// <summary>The newest replay the game wrote, or null.</summary>
    public string? LastWritten => _recorder?.LastWritten;

    /// <summary>
    /// Opens path and plays it from the next frame on; false with one line when it is no replay of this build (another
    /// build, other level files, damaged, unreadable), and nothing changes.
    /// </summary>
    public bool Watch(string path, out string error)
    {
        if (!RunReplay.TryOpen(path, out ReplayFile? file, out RunRecord? recorded, out error)) return false;
        _file = file;
        _recorded = recorded;
        _pending = path;
        _title = Title(recorded!, path);
        return true;
    }

    /// <summary>The line <c>Game --replay</c> prints: "replay: matches", or what differs, or where it stopped.</summary>
    public string ResultLine
    {
        get
        {
            if (_file == null) return "replay: nothing was played";
            if (Played == null) return $"replay: closed at frame {_player?.Frame ?? 0} of {_file.Frames.Length}, before the run's end";
            if (Difference == null) return "replay: matches";
            ReplayPlayer p = _player!;
            return p.FirstMismatch >= 0
                ? string.Create(CultureInfo.InvariantCulture, $"replay: differs: {Difference} from frame {p.FirstMismatch} ({p.MismatchSeconds:0.00} s)")
                : "replay: differs: " + Difference;
        }
    }

    /// <summary>0 when the run played to its end as recorded, else 1 (the refusals' 2 comes before any playback).</summary>
    public int ExitCode => Played != null && Difference == null ? 0 : 1;

    /// <summary>Between two frames, before the host's loop runs the next: starts, restarts, ends and steers the playback.</summary>
    public void BeforeFrame()
    {
        if (_pending != null) Begin();
        if (_player == null) return;
        ReadControls();
        if (_exit)
        {
            Leave();
            return;
        }
        if (_restart)
        {
            _restart = false;
            _pending = Path;
            Begin();
        }
        _windowWidth = Screen.Width;
        _windowHeight = Screen.Height;
        if (_player.Done && Played == null) Finish();
        if (_closeAtEnd && _endedAt >= 0 && !_paused && _clock.Elapsed.TotalSeconds - _endedAt >= EndHoldSeconds) Application.Quit();
        ShowStatus();
    }

    /// <summary>How many recorded frames this drawn frame plays: the run's seconds due at the chosen speed, none while paused or ended.</summary>
    public int FramesThisDraw()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double wall = Math.Min(now - _lastWall, 0.1);
        _lastWall = now;
        if (_player == null || _paused) return 0;
        // Past the run's end the game goes on at real speed with no input, so the outcome screen lives (its chart, its celebration).
        // A run left before its outcome stands where it was left.
        if (_player.Done) return _player.File.EndReason == "outcome" ? 1 : 0;
        _budget = Math.Min(_budget + wall * Speed, 0.25 * Speed + 0.1);
        int n = 0;
        ReplayFrame[] frames = _player.File.Frames;
        while (n < MaxFramesPerDraw && _player.Frame + n < frames.Length)
        {
            double due = Math.Clamp(frames[_player.Frame + n].Seconds, 0f, EngineLoop.MaxFrameTime);
            if (_budget < due) break;
            _budget -= due;
            n++;
        }
        return n;
    }

    /// <summary>The next recorded frame's input, written over the devices'; returns its time.</summary>
    public float NextFrame()
    {
        if (!_player!.Done) return _player.ApplyFrame(_loop);
        for (int k = 1; k < AllKeys.Length; k++) InputState.SetKey(AllKeys[k], false);
        InputState.SetPointer(InputState.PointerPosition, down: false);
        InputState.SetGamepadStick(System.Numerics.Vector2.Zero);
        InputState.SetFocus(true);
        return 1f / 60f;
    }

    /// <summary>After the updates of each played frame: its digest, and the window's size back for drawing.</summary>
    public void AfterUpdates()
    {
        if (_player == null) return;
        // A run that ended by quitting plays its quit too: the watcher's window stays (past the run's end, a quit is the watch's own).
        if (!_player.Done && Application.QuitRequested) Application.CancelQuit();
        _player.AfterUpdates();
        // The run plays at its recorded window size (its clicks land where they did); the picture is drawn at the window's.
        if (_windowWidth > 0) Screen.SetSize(_windowWidth, _windowHeight);
    }

    /// <summary>Leaves a playback: the player's preferences, analytics and recorder come back, and the menu opens (or the window closes).</summary>
    public void Leave()
    {
        _exit = false;
        if (_player == null) return;
        if (Played == null && _player.Done) Finish();
        Restore();
        _player = null;
        // The next run watched starts at 1× again.
        _speed = 1;
        _hud?.GameObject.SetActive(false);
        if (_closeAtEnd)
        {
            Application.Quit();
            return;
        }
        Teardown();
        _loop.Start(0);
        // The key that left the playback is still down: the menu must not take it for a press of its own (Esc asks to quit).
        InputState.ConsumePresses();
    }

    private void Begin()
    {
        string path = _pending!;
        _pending = null;
        if (_player == null)
        {
            _recorder?.Detach();
            _playerClient = GAInitializer.Client;
        }
        Path = path;
        Difference = null;
        Played = null;
        _endedAt = -1;
        _paused = false;
        _budget = 0;
        _lastWall = _clock.Elapsed.TotalSeconds;
        _recording?.Dispose();
        var analytics = new RecordingAnalyticsClient(null);
        GAInitializer.Client = analytics;
        _recording = new RunRecording(analytics);
        _player = new ReplayPlayer(_file!, _recording) { PreferencesInMemory = true };
        if (_host != null)
        {
            _host.FrameTime = NextFrame;
            _host.LoopFrames = FramesThisDraw;
            _host.AfterUpdate = (_, _) => AfterUpdates();
        }
        _hud ??= ReplayHudBuilder.Build(_closeAtEnd ? "CLOSE" : "MENU");
        _hud.GameObject.SetActive(true);
        Teardown();
        _player.PrepareStart(_loop);
        _loop.Start(_file!.Header.SceneIndex);
        _player.FinishStart();
        // The devices' input read before the build is no longer this frame's; the first played frame writes its own.
        _heldBefore = ReplayFrame.HeldKeys();
    }

    /// <summary>What a restart does before its load, done at once between frames.</summary>
    private static void Teardown()
    {
        GameState[] states = Bootstrap.gameStates;
        for (int i = 0; i < states.Length; i++) states[i].Deactivate(true);
        PoolingSystem.Clear();
        GamePause.Set(false);
    }

    private void Finish()
    {
        Difference = RunReplay.Difference(_player!, _recording!, _recorded!, out _);
        Played = _recording!.Run;
        _endedAt = _clock.Elapsed.TotalSeconds;
    }

    private void Restore()
    {
        PlayerPrefs.EndSandbox();
        if (_playerClient != null) GAInitializer.Client = _playerClient;
        _playerClient = null;
        if (_host != null)
        {
            _host.FrameTime = null;
            _host.LoopFrames = null;
            _host.AfterUpdate = null;
        }
        _recording?.Dispose();
        _recording = null;
        _recorder?.Attach(_loop);
    }

    /// <summary>The watcher's presses, read from the devices before the played frame's input is written over them.</summary>
    private void ReadControls()
    {
        ulong held = ReplayFrame.HeldKeys();
        bool pointer = InputState.PointerDown;
        if (Went(GameControls.ReplayExit, held)) _exit = true;
        else if (Went(GameControls.ReplayRestart, held)) _restart = true;
        else if (Went(GameControls.ReplayPause, held)) _paused = !_paused;
        else if (Went(GameControls.ReplaySlower, held)) SetSpeed(_speed - 1);
        else if (Went(GameControls.ReplayFaster, held)) SetSpeed(_speed + 1);
        if (pointer && !_pointerBefore && _hud?.ButtonAt(InputState.PointerPosition) is { } b)
        {
            switch (b)
            {
                case ReplayHud.Control.Start: _restart = true; break;
                case ReplayHud.Control.Pause: _paused = !_paused; break;
                case ReplayHud.Control.Menu: _exit = true; break;
                default: SetSpeed(b - ReplayHud.Control.Half); break;
            }
        }
        _heldBefore = held;
        _pointerBefore = pointer;
    }

    private void SetSpeed(int index) => _speed = Math.Clamp(index, 0, Speeds.Length - 1);

    private bool Went(Control c, ulong held)
    {
        for (int i = 0; i < c.Keys.Length; i++)
            if (Down(c.Keys[i], held) && !Down(c.Keys[i], _heldBefore)) return true;
        for (int i = 0; i < c.Pad.Length; i++)
            if (Down(c.Pad[i], held) && !Down(c.Pad[i], _heldBefore)) return true;
        return false;
    }

    private static bool Down(Key k, ulong mask) => (mask & (1ul << (int)k)) != 0;

    private int _shownSpeed = -1;
    private int _shownState = -1;

    /// <summary>The band's words, remade only when they change.</summary>
    private void ShowStatus()
    {
        if (_hud == null || _player == null) return;
        int state = Played == null ? (_paused ? 1 : 0) : Difference == null ? 2 : 3;
        if (state == _shownState && _speed == _shownSpeed) return;
        _shownState = state;
        _shownSpeed = _speed;
        _hud.Show(_speed, _paused);
        switch (state)
        {
            case 2: _hud.Say("END OF THE RUN \u2022 PLAYED AS RECORDED", Palette.Go); break;
            case 3: _hud.Say("END OF THE RUN \u2022 DIFFERS: " + Difference!.ToUpperInvariant(), Palette.Retry); break;
            default: _hud.Say($"REPLAY \u2022 {SpeedText(_speed)}{(_paused ? " \u2022 PAUSED" : "")} \u2022 {_title}", Palette.Text); break;
        }
    }

    private static string SpeedText(int i) => i == 0 ? "0.5\u00D7" : ((int)Speeds[i]).ToString(CultureInfo.InvariantCulture) + "\u00D7";

    /// <summary>"LEVEL 3 • WIN • 4 JAN 00:52": the run as the list of runs shows it.</summary>
    public static string Title(RunRecord run, string path)
    {
        string when = ReplayFolder.StartedUtc(path) is { } t ? t.ToLocalTime().ToString("d MMM HH:mm", CultureInfo.InvariantCulture).ToUpperInvariant() : "";
        string level = run.LevelLabel.Length > 0 ? run.LevelLabel.ToUpperInvariant() : "LEVEL " + (run.EarnedLevel + 1).ToString(CultureInfo.InvariantCulture);
        string outcome = run.Outcome switch { "Win" => "WIN", "Lose" => "LOSS", "Tie" => "TIE", _ => "LEFT EARLY" };
        return when.Length > 0 ? $"{level} \u2022 {outcome} \u2022 {when}" : $"{level} \u2022 {outcome}";
    }
}
