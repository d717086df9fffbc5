using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using Playtest.Autoplay;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;
using RaylibApi = Raylib_cs.Raylib;

namespace Playtest.Bench;

/// <summary>
/// The race as drawn in the real window against bare Raylib drawing the same: the game scene with START pressed,
/// the autoplay driver steering and the figures topped up to --figures, timed over --frames frames after a warm-up;
/// in turns with it, in the same window, a bare loop that replays every one of those frames' meshes (the same GPU
/// meshes and shader source), text lines and boxes with plain Raylib calls, a block of frames at a time so that both
/// see the same machine load. Both without vsync or frame cap. Needs a display.
/// bench render [--frames N] [--size WxH] [--figures N] [--warmup N] [--seed S]
/// </summary>
internal static class RenderBench
{
    private const int MenuFrames = 20;

    /// <summary>Frames of the game drawn before the bare loop draws them again.</summary>
    private const int Block = 50;

    public static int Run(Options opts)
    {
        int frames = opts.Int("frames");
        int figures = opts.Int("figures");
        int warmup = opts.Int("warmup");
        var (w, h) = opts.Size("size");
        if (!DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("bench render needs a display (set DISPLAY, e.g. under Xvfb).");
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "tabrel-render-" + Guid.NewGuid().ToString("N"));
        GameRuntime.Reset(data);
        Log.ToConsole = false;
        GAInitializer.Client = new MemoryAnalyticsClient();
        Engine.Core.Random.InitState(opts.Int("seed"));
        GameScenes.RegisterAll();

        var bench = new Session(frames, figures, warmup);
        var host = new DesktopHost(GameScenes.Title, w, h)
        {
            FixedFrameSeconds = RunSession.FrameSeconds,
            Silent = true,
            Unthrottled = true,
            KeepSize = true,
            BeforeFrame = (_, _) => bench.Steer(),
            AfterFrame = bench.Watch,
        };
        try
        {
            host.Run(0);
        }
        finally
        {
            DrawLog.Active = null;
            PlayerPrefs.Unload();
            Directory.Delete(data, recursive: true);
        }
        if (bench.BareFps <= 0)
        {
            Console.Error.WriteLine("bench render: the race ended before the frames were drawn.");
            return 1;
        }
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci,
            $"{{\"bench\":\"render\",\"gameFps\":{bench.GameFps:0.0},\"bareFps\":{bench.BareFps:0.0},\"ratio\":{bench.GameFps / bench.BareFps:0.000}," +
            $"\"width\":{bench.Width},\"height\":{bench.Height},\"frames\":{frames},\"figures\":{bench.Figures}," +
            $"\"meshesPerFrame\":{bench.MeshesPerFrame:0},\"uiPerFrame\":{bench.UiPerFrame:0},\"dropped\":{bench.Dropped}}}"));
        return 0;
    }

    /// <summary>Keeps the extra figures around the player, so they stay in view as the race goes on.</summary>
    private sealed class Follow : Component
    {
        public Transform? Target;

        protected internal override void Update()
        {
            if (Target != null) Transform.Position = Target.Position;
        }
    }

    private sealed class Session(int frames, int figures, int warmup)
    {
        private readonly List<FigureRenderer> _found = new();
        private AutoplayDriver? _driver;
        private DrawLog? _log;
        private BareReplay? _bare;
        private double _gameSeconds;
        private double _bareSeconds;
        private int _meshes;
        private int _ui;
        private int _menuFrames;
        private int _raceFrames;
        private int _click;
        private Vector2 _start;
        private long _t0;

        public double GameFps { get; private set; }
        public double BareFps { get; private set; }
        public int Width { get; private set; }
        public int Height { get; private set; }
        public int Figures { get; private set; }
        public double MeshesPerFrame { get; private set; }
        public double UiPerFrame { get; private set; }
        public int Dropped { get; private set; }

        public void Steer()
        {
            if (_click > 0)
            {
                Engine.Input.InputState.SetPointer(_start, down: _click == 2);
                _click--;
                return;
            }
            if (_driver != null && Bootstrap.currentState?.Type == EGamestate.Game)
                Engine.Input.InputState.SetGamepadStick(_driver.Decide());
        }

        public void Watch(DesktopHost host, int frame)
        {
            EGamestate? state = Bootstrap.currentState?.Type;
            if (_driver == null)
            {
                if (state == EGamestate.Menu && ++_menuFrames == MenuFrames)
                {
                    Button start = Engine.Core.Object.FindObjectOfType<MenuUiScreen>()!.tapTSBtn!;
                    _start = start.RectTransform!.ScreenRect.Center;
                    _click = 2;
                }
                if (state == EGamestate.Game)
                {
                    GameData game = Bootstrap.CurrentGame!;
                    _driver = new AutoplayDriver(game, Bootstrap.GetSystem<ChangePlatformSystem>());
                    TopUpFigures(game.playerRb.Transform);
                }
                if (frame > 60 * 30) host.MaxFrames = frame + 1;
                return;
            }
            _raceFrames++;
            if (_raceFrames == warmup)
            {
                // Room for every draw of a busy frame; anything beyond is counted as dropped.
                _log = new DrawLog(Block, 2048, 512);
                _bare = new BareReplay();
                DrawLog.Active = _log;
                _t0 = Stopwatch.GetTimestamp();
                return;
            }
            int done = _raceFrames - warmup;
            if (done <= 0 || done % Block != 0) return;
            _gameSeconds += Stopwatch.GetElapsedTime(_t0).TotalSeconds;
            DrawLog log = _log!;
            DrawLog.Active = null;
            _bareSeconds += _bare!.Run(log);
            _meshes += log.MeshCount;
            _ui += log.UiCount;
            Dropped += log.Dropped;
            log.Clear();
            if (done < frames)
            {
                DrawLog.Active = log;
                _t0 = Stopwatch.GetTimestamp();
                return;
            }
            GameFps = done / _gameSeconds;
            BareFps = done / _bareSeconds;
            MeshesPerFrame = _meshes / (double)done;
            UiPerFrame = _ui / (double)done;
            Width = RaylibApi.GetScreenWidth();
            Height = RaylibApi.GetScreenHeight();
            _found.Clear();
            SceneManager.FindAllLive(_found);
            Figures = _found.Count;
            _bare.Dispose();
            host.MaxFrames = frame;
        }

        private void TopUpFigures(Transform player)
        {
            SceneManager.FindAllLive(_found);
            int extra = figures - _found.Count;
            _found.Clear();
            if (extra <= 0) return;
            var crowd = new GameObject("BenchCrowd");
            crowd.AddComponent<Follow>().Target = player;
            crowd.Transform.Position = player.Position;
            const int perRow = 6;
            for (int i = 0; i < extra; i++)
            {
                var go = new GameObject("BenchFigure", crowd.Transform);
                go.Transform.LocalPosition = new Vector3((i % perRow - (perRow - 1) * 0.5f) * 0.9f, 0f, 2.5f + i / perRow * 0.9f);
                go.AddComponent<FigureRenderer>();
            }
        }
    }
}
