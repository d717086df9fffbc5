using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib.Rendering;
using Engine.Raylib.UI;
using Engine.Replays;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Runs the engine loop in a resizable portrait window at 60 fps (<see cref="GameWindow"/>): devices into the input
/// state (<see cref="RaylibInput"/>), the 3D pass, the UI pass, the frame overlay when asked, sound, screenshots on
/// request, and the quit routines on close (or when the game asks to quit). With <see cref="KeepWindow"/> the window
/// comes back where, how large and how full the player left it. Everything runs on the calling thread.
/// </summary>
public sealed class DesktopHost : IFrameHooks
{
    private readonly EngineLoop _loop = new();
    private readonly string _title;
    private readonly int _width;
    private readonly int _height;
    private readonly Stopwatch _clock = new();
    private readonly RaylibInput _input = new();
    private readonly FrameOverlay _overlay = new();
    private GameWindow? _window;
    private string? _screenshotPath;
    private double _frameMs;
    private double _last;
    private uint _micros;
    private long _frameStart;
    private long _started;

    public DesktopHost(string title, int width = 540, int height = 960)
    {
        _title = title;
        _width = width;
        _height = height;
    }

    /// <summary>Frames to run before closing by itself (0: until the window closes). For tools.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Game seconds each frame advances (0: the real frame time). Tools set it to play as the headless host does.</summary>
    public float FixedFrameSeconds { get; set; }

    /// <summary>Gives each frame's game seconds instead of the clock, read after <see cref="BeforeFrame"/> (replay playback).</summary>
    public Func<float>? FrameTime { get; set; }

    /// <summary>
    /// Asked after <see cref="BeforeFrame"/>: how many loop frames this drawn frame runs (replay playback: 0 holds the
    /// picture, more play faster, each with its own <see cref="FrameTime"/>). Null: one, as always.
    /// </summary>
    public Func<int>? LoopFrames { get; set; }

    /// <summary>Opens no audio device (tools and tests that only look).</summary>
    public bool Silent { get; set; }

    /// <summary>Called after the devices are read and before the frame runs (tools use it to drive the input state).</summary>
    public Action<DesktopHost, int>? BeforeFrame { get; set; }

    /// <summary>Called after the frame's updates and before drawing, with the frame number (replay playback checks here).</summary>
    public Action<DesktopHost, int>? AfterUpdate { get; set; }

    /// <summary>Records every run into the data folder's replays (the game sets it; tools leave it off).</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Called after each frame is drawn with the frame number (tools use it to take screenshots).</summary>
    public Action<DesktopHost, int>? AfterFrame { get; set; }

    /// <summary>Draws as fast as it can, without vsync or a frame cap (benchmarks).</summary>
    public bool Unthrottled { get; set; }

    /// <summary>Keeps the asked size even when the monitor is smaller (benchmarks that compare at one size).</summary>
    public bool KeepSize { get; set; }

    /// <summary>Brings back the window's saved size, position and fullscreen at the start and saves them when they change and at the close (the game; tools leave it off).</summary>
    public bool KeepWindow { get; set; }

    /// <summary>Opens fullscreen (true) or in a window (false) whatever was saved; null: as saved (or windowed).</summary>
    public bool? Fullscreen { get; set; }

    public EngineLoop Loop => _loop;

    /// <summary>True when a display is reachable (a running X server or Wayland on Linux; always on other systems).</summary>
    public static bool DisplayAvailable => DisplayProbe.Available();

    /// <summary>Saves the next drawn frame as a PNG at path.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>The log line written once the first frame is on screen (start-up timing reads it).</summary>
    public const string FirstFrameLine = "First frame drawn";

    /// <summary>Opens the window, loads the scene and runs until the window closes (or MaxFrames).</summary>
    public void Run(int sceneIndex)
    {
        // A host run before this one in the process (tools) may have ended paused or asked to quit.
        Application.Reset();
        GamePause.Set(false);
        _started = Stopwatch.GetTimestamp();
        HostFiles.OpenLog();
        HostFiles.StartJitProfile();
        // Before the workers start: the font and the sound device call raylib on them, and its info lines are noise.
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        UiFont.Prepare();
        _loop.Prepare();
        var audio = new AudioWorker(Silent);
        _window = GameWindow.Open(_title, _width, _height, WindowFlags(Unthrottled), KeepWindow, KeepSize, Fullscreen);
        _window.Clock = () => _clock.Elapsed.TotalSeconds;
        RaylibApi.SetTargetFPS(Unthrottled ? 0 : 60);
        RaylibApi.SetExitKey(KeyboardKey.Null);
        Engine.Rendering.Screen.SetSize(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        Recorder?.Attach(_loop);
        try
        {
            _loop.Start(sceneIndex);
            _clock.Restart();
            _last = 0;
            for (int frame = 1; !RaylibApi.WindowShouldClose() && !Application.QuitRequested; frame++)
            {
                _frameStart = Stopwatch.GetTimestamp();
                audio.Poll();
                if (LoopFrames is { } paced) FrameSequence.RunPaced(_loop, this, frame, paced);
                else FrameSequence.Run(_loop, this, frame);
                if (MaxFrames > 0 && frame >= MaxFrames) break;
            }
            _loop.Quit();
        }
        finally
        {
            // Also when the loop fails: the replay of a run that broke is the one most worth having.
            Recorder?.Detach();
            audio.Close();
            UiRenderer.Unload();
            SceneRenderer.Unload();
            _window.Close();
            _window = null;
            Log.CloseFile();
        }
    }

    void IFrameHooks.ReadInput(int frame)
    {
        // One clock for game and real time, in whole microseconds, so a replay gives the loop the same floats.
        double now = _clock.Elapsed.TotalSeconds;
        _micros = FrameClock.ToMicros(now - _last);
        _last = _micros == FrameClock.MaxMicros ? now : _last + _micros / 1e6;
        Engine.Rendering.Screen.SetSize(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        _input.Read(_window!.Focused);
        BeforeFrame?.Invoke(this, frame);
    }

    float IFrameHooks.FrameSeconds(int frame)
    {
        float seconds = FrameTime?.Invoke() ?? (FixedFrameSeconds > 0f ? FixedFrameSeconds : FrameClock.Seconds(_micros));
        Recorder?.BeginFrame(seconds);
        return seconds;
    }

    void IFrameHooks.AfterUpdate(int frame)
    {
        Recorder?.AfterUpdates();
        AfterUpdate?.Invoke(this, frame);
    }

    void IFrameHooks.Draw(int frame)
    {
        RaylibApi.BeginDrawing();
        SceneRenderer.Draw();
        UiRenderer.Draw();
        if (HostWindow.FrameOverlay) _overlay.Draw(_loop, _frameMs);
        RaylibApi.EndDrawing();
        if (_screenshotPath == null) return;
        HostFiles.SaveScreenshot(_screenshotPath);
        _screenshotPath = null;
    }

    void IFrameHooks.AfterFrame(int frame)
    {
        _frameMs = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        if (frame == 1) Log.Info($"{FirstFrameLine} {Stopwatch.GetElapsedTime(_started).TotalMilliseconds:0} ms after the host started.");
        AfterFrame?.Invoke(this, frame);
    }

    /// <summary>
    /// The window's flags: resizable, vsync unless unthrottled, and 4× multisampling except under software GL, where
    /// it doubled the cost of every frame.
    /// </summary>
    internal static ConfigFlags WindowFlags(bool unthrottled)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (!unthrottled) flags |= ConfigFlags.VSyncHint;
        if (!SoftwareGl) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }

    /// <summary>True when Mesa is told to draw on the CPU (as under a virtual display).</summary>
    internal static bool SoftwareGl =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe";
}
