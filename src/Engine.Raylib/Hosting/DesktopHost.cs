using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Raylib.Audio;
using Engine.Raylib.Rendering;
using Engine.Raylib.UI;
using Engine.Replays;
using Engine.Storage;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Raylib.Hosting;

/// <summary>
/// Runs the engine loop in a resizable portrait window at 60 fps: keyboard, mouse, touch, gamepad and window focus into
/// the input state, the 3D pass, the UI pass, sound, an F3 overlay, F11 fullscreen, M mute, − and + volume, screenshots
/// on request, and the quit routines on close (or when the game asks to quit). With <see cref="KeepWindow"/> the window
/// comes back where, how large and how full the player left it.
/// Everything runs on the calling thread.
/// </summary>
public sealed class DesktopHost
{
    private readonly EngineLoop _loop = new();
    private readonly string _title;
    private readonly int _width;
    private readonly int _height;
    private string? _screenshotPath;
    private bool _overlay;
    private double _frameMs;
    private WindowRect _windowed;
    private string _notice = "";
    private double _noticeUntil;
    private double _focusGraceUntil;
    private readonly Stopwatch _clock = new();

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

    /// <summary>True when a display is reachable (X11 or Wayland on Linux; always on other systems).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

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
        long started = Stopwatch.GetTimestamp();
        OpenLog();
        StartJitProfile();
        UiFont.Prepare();
        // The sound device and the synthesised sounds come up on a worker while the window opens; the loop plugs them
        // in once ready (the menu's first frames play no sound).
        Task<RaylibAudio?>? opening = Silent ? null : Task.Run(RaylibAudio.Open);
        RaylibAudio? audio = null;
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibApi.SetConfigFlags(WindowFlags(Unthrottled));
        RaylibApi.InitWindow(_width, _height, _title);
        if (!RaylibApi.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        bool restored = KeepWindow && RestoreWindow();
        if (!KeepSize && !restored) FitToMonitor();
        _windowed = CurrentWindow();
        if (Fullscreen ?? (KeepWindow && WindowPlacement.LoadFullscreen())) RaylibApi.ToggleBorderlessWindowed();
        RaylibApi.SetTargetFPS(Unthrottled ? 0 : 60);
        RaylibApi.SetExitKey(KeyboardKey.Null);
        Engine.Rendering.Screen.SetSize(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
        Recorder?.Attach(_loop);
        try
        {
            _loop.Start(sceneIndex);
            _clock.Restart();
            double last = 0;
            int frame = 0;
            while (!RaylibApi.WindowShouldClose() && !Application.QuitRequested)
            {
                // One clock for game and real time, in whole microseconds, so a replay gives the loop the same floats.
                double now = _clock.Elapsed.TotalSeconds;
                uint micros = FrameClock.ToMicros(now - last);
                last = micros == FrameClock.MaxMicros ? now : last + micros / 1e6;
                long t0 = Stopwatch.GetTimestamp();

                Engine.Rendering.Screen.SetSize(RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
                if (opening is { IsCompleted: true }) audio = TakeAudio(ref opening);
                ReadInput();
                BeforeFrame?.Invoke(this, frame + 1);
                float seconds = FrameTime?.Invoke() ?? (FixedFrameSeconds > 0f ? FixedFrameSeconds : FrameClock.Seconds(micros));
                Recorder?.BeginFrame(seconds);
                _loop.RunFrame(seconds, seconds);
                Recorder?.AfterUpdates();
                AfterUpdate?.Invoke(this, frame + 1);

                RaylibApi.BeginDrawing();
                SceneRenderer.Draw();
                UiRenderer.Draw();
                if (_overlay) DrawOverlay();
                if (_noticeUntil > now) DrawNotice();
                RaylibApi.EndDrawing();
                SaveScreenshotIfAsked();
                _loop.EndFrame();

                _frameMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                if (frame == 0) Log.Info($"{FirstFrameLine} {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms after the host started.");
                frame++;
                AfterFrame?.Invoke(this, frame);
                if (MaxFrames > 0 && frame >= MaxFrames) break;
            }
            _loop.Quit();
        }
        finally
        {
            if (KeepWindow) SaveWindow();
            if (opening != null) audio = TakeAudio(ref opening);
            // Also when the loop fails: the replay of a run that broke is the one most worth having.
            Recorder?.Detach();
            Engine.Audio.Audio.Backend = null;
            audio?.Close();
            UiRenderer.Unload();
            SceneRenderer.Unload();
            RaylibApi.CloseWindow();
            Log.CloseFile();
        }
    }

    /// <summary>Waits for the audio worker (done when called in the loop) and plugs in its device, or logs that there is none.</summary>
    private static RaylibAudio? TakeAudio(ref Task<RaylibAudio?>? opening)
    {
        RaylibAudio? audio = null;
        try
        {
            audio = opening!.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"The audio device could not be opened: {e.Message}");
        }
        opening = null;
        if (audio == null) Log.Info(RaylibAudio.NoDevice);
        Engine.Audio.Audio.Backend = audio;
        return audio;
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

    private void FitToMonitor()
    {
        int monitor = RaylibApi.GetCurrentMonitor();
        int mw = RaylibApi.GetMonitorWidth(monitor), mh = RaylibApi.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for the title bar and panels; keep the portrait shape.
        float scale = MathF.Min(1f, MathF.Min((mw - 40) / (float)_width, (mh - 100) / (float)_height));
        if (scale < 1f) RaylibApi.SetWindowSize((int)(_width * scale), (int)(_height * scale));
    }

    private static WindowRect CurrentWindow()
    {
        Vector2 p = RaylibApi.GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, RaylibApi.GetScreenWidth(), RaylibApi.GetScreenHeight());
    }

    private static bool IsFullscreen => RaylibApi.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where it was saved, moved onto a monitor if it would be off every one; false when nothing was saved.</summary>
    private static bool RestoreWindow()
    {
        WindowRect? saved = WindowPlacement.Load();
        if (saved == null) return false;
        int count = RaylibApi.GetMonitorCount();
        var monitors = new List<WindowRect>(count);
        for (int i = 0; i < count; i++)
        {
            Vector2 at = RaylibApi.GetMonitorPosition(i);
            monitors.Add(new WindowRect((int)at.X, (int)at.Y, RaylibApi.GetMonitorWidth(i), RaylibApi.GetMonitorHeight(i)));
        }
        WindowRect place = WindowPlacement.Fit(saved.Value, monitors);
        if (place != saved.Value) Log.Info($"The saved window {saved.Value} lies off the monitors; it opens at {place}.");
        RaylibApi.SetWindowSize(place.Width, place.Height);
        RaylibApi.SetWindowPosition(place.X, place.Y);
        return true;
    }

    /// <summary>F11: borderless fullscreen on the window's monitor and back, remembering the windowed place for the next start.</summary>
    private void ToggleFullscreen()
    {
        if (!IsFullscreen) _windowed = CurrentWindow();
        RaylibApi.ToggleBorderlessWindowed();
        _focusGraceUntil = _clock.Elapsed.TotalSeconds + 0.5;
        if (KeepWindow) SaveWindow();
    }

    private void SaveWindow()
    {
        bool full = IsFullscreen;
        if (!full) _windowed = CurrentWindow();
        try
        {
            WindowPlacement.Save(_windowed, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window's size and place could not be saved: {e.Message}");
        }
    }

    private void ShowVolume(float volume) => Notice($"VOLUME {MathF.Round(volume * 100f)}%");

    /// <summary>A short line at the bottom of the window for a setting just changed (built on the key press, not per frame).</summary>
    private void Notice(string text)
    {
        _notice = text;
        _noticeUntil = _clock.Elapsed.TotalSeconds + 1.5;
    }

    private void DrawNotice()
    {
        int size = Math.Max(18, RaylibApi.GetScreenHeight() / 30);
        int w = RaylibApi.MeasureText(_notice, size);
        int x = (RaylibApi.GetScreenWidth() - w) / 2, y = RaylibApi.GetScreenHeight() - size * 3;
        RaylibApi.DrawRectangle(x - size / 2, y - size / 3, w + size, size + size * 2 / 3, new Raylib_cs.Color(0, 0, 0, 170));
        RaylibApi.DrawText(_notice, x, y, size, Raylib_cs.Color.White);
    }

    private static bool _jitProfileStarted;

    /// <summary>
    /// Replays the methods the last start compiled on background threads while this one opens the window, and records
    /// them again for the next start. Once per process; a data folder that cannot be written only loses the head start.
    /// </summary>
    private static void StartJitProfile()
    {
        if (_jitProfileStarted) return;
        _jitProfileStarted = true;
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(DataFolder.Path);
            System.Runtime.ProfileOptimization.StartProfile("startup.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"No start-up profile: {e.Message}");
        }
    }

    private static void OpenLog()
    {
        try
        {
            string path = Path.Combine(DataFolder.Path, "game.log");
            var info = new FileInfo(path);
            // One previous log is kept; a long-lived log never grows without bound.
            if (info.Exists && info.Length > 1_000_000) File.Move(path, path + ".1", overwrite: true);
            Log.OpenFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No log file: {e.Message}");
        }
    }

    private static readonly (Key Key, KeyboardKey Raylib)[] _keys =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.R, KeyboardKey.R), (Key.P, KeyboardKey.P), (Key.N, KeyboardKey.N), (Key.M, KeyboardKey.M),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Q, KeyboardKey.Q), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
    };

    private static readonly (Key Key, GamepadButton Raylib)[] _padButtons =
    {
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadA, GamepadButton.RightFaceDown),
        (Key.GamepadB, GamepadButton.RightFaceRight), (Key.GamepadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDown, GamepadButton.LeftFaceDown),
    };

    private void ReadInput()
    {
        for (int i = 0; i < _keys.Length; i++) InputState.SetKey(_keys[i].Key, RaylibApi.IsKeyDown(_keys[i].Raylib));
        // A tap pressed and released between two frames (a slow frame, a quick finger) is only in raylib's queue of
        // presses: it counts as held for this one frame, so it is never lost.
        for (int pressed = RaylibApi.GetKeyPressed(); pressed != 0; pressed = RaylibApi.GetKeyPressed())
            for (int i = 0; i < _keys.Length; i++)
                if ((int)_keys[i].Raylib == pressed) InputState.SetKey(_keys[i].Key, true);
        // The keypad's − and + do what the main row's do.
        if (RaylibApi.IsKeyDown(KeyboardKey.KpSubtract)) InputState.SetKey(Key.Minus, true);
        if (RaylibApi.IsKeyDown(KeyboardKey.KpAdd)) InputState.SetKey(Key.Equal, true);
        bool pad = RaylibApi.IsGamepadAvailable(0);
        for (int i = 0; i < _padButtons.Length; i++) InputState.SetKey(_padButtons[i].Key, pad && RaylibApi.IsGamepadButtonDown(0, _padButtons[i].Raylib));
        // Some window managers take the focus away for a moment while the window changes mode; that is no player leaving.
        InputState.SetFocus(RaylibApi.IsWindowFocused() || _clock.Elapsed.TotalSeconds < _focusGraceUntil);
        if (InputState.WasPressed(Key.F3)) _overlay = !_overlay;
        if (InputState.WasPressed(Key.F11)) ToggleFullscreen();
        if (InputState.WasPressed(Key.M))
        {
            Engine.Audio.Audio.ToggleMute();
            Notice(Engine.Audio.Audio.Muted ? "SOUND OFF" : "SOUND ON");
        }
        if (InputState.WasPressed(Key.Minus)) ShowVolume(Engine.Audio.Audio.ChangeVolume(-1));
        if (InputState.WasPressed(Key.Equal)) ShowVolume(Engine.Audio.Audio.ChangeVolume(+1));

        if (RaylibApi.GetTouchPointCount() > 0)
            InputState.SetPointer(WholePixels(RaylibApi.GetTouchPosition(0)), down: true);
        else
            InputState.SetPointer(WholePixels(RaylibApi.GetMousePosition()), RaylibApi.IsMouseButtonDown(MouseButton.Left));

        Vector2 stick = Vector2.Zero;
        if (pad)
        {
            // Gamepads report +Y down; the game's forward is +Y.
            stick = new Vector2(RaylibApi.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -RaylibApi.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < 0.15f) stick = Vector2.Zero;
        }
        InputState.SetGamepadStick(stick);
    }

    /// <summary>Pointer positions in whole pixels: nothing finer matters to the game, and a replay stores them as small steps.</summary>
    private static Vector2 WholePixels(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private string _overlayText = "";
    private int _overlayFrame;

    private void DrawOverlay()
    {
        // The text is rebuilt a few times a second, not every frame.
        if (_overlayFrame++ % 15 == 0)
        {
            _overlayText = $"frame {_frameMs:0.00} ms  steps {_loop.LastFrameSteps} ({_loop.LastFrameStepMilliseconds:0.00} ms)  fps {RaylibApi.GetFPS()}\n" +
                           $"GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}  heap {GC.GetTotalMemory(false) / 1024} KB";
        }
        RaylibApi.DrawRectangle(8, 8, 520, 52, new Raylib_cs.Color(0, 0, 0, 160));
        RaylibApi.DrawText(_overlayText, 16, 14, 18, Raylib_cs.Color.White);
    }

    private void SaveScreenshotIfAsked()
    {
        if (_screenshotPath == null) return;
        string path = Path.GetFullPath(_screenshotPath);
        _screenshotPath = null;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Image image = RaylibApi.LoadImageFromScreen();
        try
        {
            if (!RaylibApi.ExportImage(image, path)) Log.Error($"Screenshot could not be written to '{path}'.");
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }
}
