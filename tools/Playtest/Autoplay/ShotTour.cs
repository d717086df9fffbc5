using System.Numerics;
using Engine.Raylib.Hosting;
using Engine.UI;
using Tabrel;

namespace Playtest.Autoplay;

/// <summary>
/// Plays one run in the real window with the autoplay driver and saves a picture at each moment a player would
/// remember: the menu, the race under way, the first pickup, the runner among a big crowd, a strike warning and the hole it left (and a hole that
/// kills, when the run leaves one on the platform in play), the battle and the outcome screen. Then, over the same
/// field, each outcome screen in turn with the line that outcome writes: a win by the battle, a win because the
/// opponent fell, a loss in the battle, a loss by a fall and a tie. Hooks into the desktop host's frame callbacks;
/// stops the host once the last picture is saved or the frame limit is reached.
/// </summary>
internal sealed class ShotTour
{
    /// <summary>The outcome screens shown after the run's own: picture, screen, and the state the outcome came from.</summary>
    private static readonly (string Name, EGamestate Outcome, EGamestate From)[] Outcomes =
    {
        ("win-battle.png", EGamestate.Win, EGamestate.Battle),
        ("win-fall.png", EGamestate.Win, EGamestate.Game),
        ("lose-battle.png", EGamestate.Lose, EGamestate.Battle),
        ("lose-fall.png", EGamestate.Lose, EGamestate.Game),
        ("tie.png", EGamestate.Tie, EGamestate.Battle),
    };

    /// <summary>The run's own outcome screen with its chart at three window shapes, then a frame of its replay played back.</summary>
    private static readonly (string Name, int Width, int Height)[] Charts =
    {
        ("chart-960x540.png", 960, 540),
        ("chart-2560x1080.png", 2560, 1080),
        ("chart.png", 0, 0),
    };

    public const string ReplayShot = "replay.png";

    public static readonly string[] Names =
        new[] { "menu.png", "race.png", "pickup.png", RunnerInCrowdShot, "warning.png", "hole.png", "crowds.png", "clash.png", "battle.png", "outcome.png" }
            .Concat(Outcomes.Select(o => o.Name)).Concat(Charts.Select(c => c.Name)).Append(ReplayShot).ToArray();

    /// <summary>Frames of the replay, at 1×, before its picture.</summary>
    private const int ReplayFrames = 150;

    /// <summary>The player's runner among a crowd of at least <see cref="BigCrowd"/> in the race (or on the finish, if the race never gathers one).</summary>
    public const string RunnerInCrowdShot = "runner-crowd.png";
    private const int BigCrowd = 8;

    /// <summary>Taken when a run shows one; not every run does, so it is not among <see cref="Names"/>.</summary>
    public const string KillHoleShot = "kill-hole.png";

    /// <summary>A strike's hit on the platform in play: the head just down with its dust, then the quarter falling away.</summary>
    public const string StrikeShot = "strike.png", StrikeFallShot = "strike-fall.png";

    private const int MenuFrames = 45;
    private const int RaceFrames = 100;
    private const int PickupFrames = 10;
    // Gathered round their points, spread out, just before the march.
    private const int GatheredFrames = 110;
    // Past the two gathering seconds: both crowds marching onto the battle point.
    private const int BattleFrames = 190;
    private const int OutcomeFrames = 100;
    /// <summary>Frames each staged outcome screen shows before its picture (the panel fades in with the background).</summary>
    private const int StagedFrames = 20;

    private readonly string _dir;
    private readonly int _maxFrames;
    private readonly HashSet<string> _taken = new();
    private AutoplayDriver? _driver;
    private GameData? _game;
    private EGamestate? _state;
    private int _stateFrames;
    private int _pickupAt = -1;
    private int _bigCrowdAt = -1;
    private ChangePlatformSystem? _cps;
    private RouletteScript? _warned;
    private Vector2 _start;
    private int _click;
    private int _staged = -1;
    private int _stagedFrames;
    private int _fighters = -1;
    private int _sinceClash;
    private int _frame;
    private int _shotFrame = -1;
    private readonly Queue<string> _waiting = new();

    public ShotTour(string dir, int maxFrames)
    {
        _dir = dir;
        _maxFrames = maxFrames;
    }

    public IReadOnlyCollection<string> Taken => _taken;

    /// <summary>
    /// On the last platform the driver only shelters from the coming strike and otherwise stands, until the rival has
    /// reached the finish: a battle after the rival finished first.
    /// </summary>
    public bool RivalFirst { get; init; }

    private Tabrel.Replays.ReplayWatch? _watch;
    private int _chart = -1;
    private int _chartFrames;
    private int _replayFrames = -1;
    private int _width;
    private int _height;

    /// <summary>Hooks into host; with a recorder, the run's replay is watched at the end (its picture is replay.png).</summary>
    public void Attach(DesktopHost host, Engine.Replays.ReplayRecorder? recorder = null)
    {
        if (recorder != null)
        {
            _watch = new Tabrel.Replays.ReplayWatch(host, host.Loop, recorder, closeAtEnd: false);
            Tabrel.Replays.ReplayWatch.Current = _watch;
            Action<DesktopHost, int> watchFirst = host.BeforeFrame!;
            host.BeforeFrame = (h, f) =>
            {
                watchFirst(h, f);
                if (!_watch.Playing) Steer();
            };
        }
        else
        {
            host.BeforeFrame = (_, _) => Steer();
        }
        host.AfterFrame = (h, frame) => Watch(h, frame);
    }

    /// <summary>The run's own outcome screen again, its chart at each shape in turn, then WATCH and a frame of the replay.</summary>
    private void Charted(DesktopHost host, int frame)
    {
        if (_replayFrames >= 0)
        {
            if (++_replayFrames == ReplayFrames) Take(host, ReplayShot);
            if (_replayFrames == ReplayFrames + 2) host.MaxFrames = frame + 1;
            return;
        }
        if (_chartFrames++ == 0)
        {
            if (_chart == 0)
            {
                _width = Raylib_cs.Raylib.GetScreenWidth();
                _height = Raylib_cs.Raylib.GetScreenHeight();
                EGamestate own = Bootstrap.currentState!.Type;
                foreach (UIScreen screen in Engine.Core.Object.FindObjectsOfType<UIScreen>())
                    if (screen.type is EGamestate.Win or EGamestate.Lose or EGamestate.Tie) screen.Close();
                Engine.Core.Object.FindObjectsOfType<UIScreen>().First(s => s.type == own).Open();
            }
            var (_, w, h) = Charts[_chart];
            Raylib_cs.Raylib.SetWindowSize(w > 0 ? w : _width, h > 0 ? h : _height);
        }
        if (_chartFrames == StagedFrames) Take(host, Charts[_chart].Name);
        if (_chartFrames < StagedFrames + 2) return;
        _chartFrames = 0;
        if (++_chart < Charts.Length) return;
        OutcomeButtonKey? keys = Engine.Core.Object.FindObjectsOfType<OutcomeButtonKey>().FirstOrDefault(k => k.GameObject.ActiveInHierarchy);
        if (_watch == null || keys?.watch is not { } watch || !watch.GameObject.ActiveInHierarchy)
        {
            host.MaxFrames = frame + 1;
            return;
        }
        watch.OnClick.Invoke();
        _replayFrames = 0;
    }

    private void Steer()
    {
        EGamestate? state = Bootstrap.currentState?.Type;
        if (_click > 0)
        {
            // Press on one frame, release on the next: a click.
            Engine.Input.InputState.SetPointer(_start, down: _click == 2);
            _click--;
            return;
        }
        if (state != EGamestate.Game || _driver == null) return;
        Vector2 stick = _driver.Decide();
        // Standing on the last platform while the strike is still far off: the rival gets there first.
        if (RivalFirst && !_game!.end && _game.rouletteIndex == _game.rolls.Length - 1 && _game.time > AutoplayDriver.Lead) stick = Vector2.Zero;
        Engine.Input.InputState.SetGamepadStick(stick);
    }

    private void Watch(DesktopHost host, int frame)
    {
        _frame = frame;
        if (_waiting.Count > 0) Request(host, _waiting.Dequeue());
        EGamestate? state = Bootstrap.currentState?.Type;
        if (state != _state)
        {
            _state = state;
            _stateFrames = 0;
        }
        _stateFrames++;
        if (_replayFrames >= 0)
        {
            Charted(host, frame);
            return;
        }

        switch (state)
        {
            case EGamestate.Menu when _stateFrames == MenuFrames:
                Take(host, "menu.png");
                Button start = Engine.Core.Object.FindObjectOfType<MenuUiScreen>()!.tapTSBtn!;
                _start = start.RectTransform!.ScreenRect.Center;
                _click = 2;
                break;
            case EGamestate.Game:
                if (_driver == null)
                {
                    _game = Bootstrap.CurrentGame!;
                    _cps = Bootstrap.GetSystem<ChangePlatformSystem>();
                    _driver = new AutoplayDriver(_game, _cps);
                }
                WatchStrike(host);
                if (_stateFrames == RaceFrames) Take(host, "race.png");
                if (_pickupAt < 0 && _game!.playerTeammates.Count > 0) _pickupAt = frame;
                if (_pickupAt >= 0 && frame == _pickupAt + PickupFrames) Take(host, "pickup.png");
                // A moment after the crowd grew big, the runner moving among it.
                if (_bigCrowdAt < 0 && _game!.playerTeammates.Count >= BigCrowd) _bigCrowdAt = frame;
                if (_bigCrowdAt >= 0 && frame == _bigCrowdAt + 30) Take(host, RunnerInCrowdShot);
                break;
            case EGamestate.Battle:
                if (_stateFrames == GatheredFrames) Take(host, "crowds.png");
                if (_stateFrames == GatheredFrames + 1 && !_taken.Contains(RunnerInCrowdShot)) Take(host, RunnerInCrowdShot);
                if (_stateFrames == BattleFrames) Take(host, "battle.png");
                int fighters = _game!.playerTeammates.Count + _game.botTeammates.Count;
                if (_fighters < 0 && Bootstrap.GetSystem<MoveCroudSystem>().battleStarted) _fighters = fighters;
                // A few frames after the first removal, its effect still showing.
                if (_fighters >= 0 && fighters < _fighters && ++_sinceClash == 4) Take(host, "clash.png");
                break;
            case EGamestate.Win or EGamestate.Lose or EGamestate.Tie when _stateFrames == OutcomeFrames:
                Take(host, "outcome.png");
                // Staged from the next frame on, after the run's own screen is in its picture.
                _staged = 0;
                _stagedFrames = -2;
                break;
            case EGamestate.Win or EGamestate.Lose or EGamestate.Tie when _staged >= 0:
                // The picture is taken as the next frame is drawn: the next screen waits a frame more.
                if (++_stagedFrames == 0) Stage(Outcomes[_staged]);
                if (_stagedFrames == StagedFrames) Take(host, Outcomes[_staged].Name);
                if (_stagedFrames < StagedFrames + 2) break;
                _stagedFrames = 0;
                if (++_staged < Outcomes.Length) Stage(Outcomes[_staged]);
                else
                {
                    _staged = -1;
                    _chart = 0;
                }
                break;
            case EGamestate.Win or EGamestate.Lose or EGamestate.Tie when _chart >= 0:
                Charted(host, frame);
                break;
        }
        if (frame >= _maxFrames) host.MaxFrames = frame + 1;
    }

    /// <summary>
    /// The warning half way through its growth, on the platform the player is on, and the same platform just after
    /// the next cycle began, with what the strike left.
    /// </summary>
    private void WatchStrike(DesktopHost host)
    {
        StrikeForecast f = _cps!.Forecast;
        RouletteScript current = _game!.currentRoulette;
        if (_warned == null && f.MaskOf(f.IndexOf(current)) != 0 && current.GetComponent<StrikeWarning>()!.Shown != 0
            && f.SecondsToWindow is > 0.5f and < 2.5f)
        {
            _warned = current;
            Take(host, "warning.png");
        }
        if (_warned != null && !_taken.Contains("hole.png") && _cps.startTime - _game.time is > 0.6f and < 1f) Take(host, "hole.png");
        // A hole that kills, when the run happens to leave one on the platform in play (not every run does).
        if (!_taken.Contains(KillHoleShot) && _taken.Contains("hole.png") && ShowsKillHole(current)) Take(host, KillHoleShot);
        if (_taken.Contains(StrikeFallShot)) return;
        foreach (StrikeSlam slam in Engine.Core.Object.FindObjectsOfType<StrikeSlam>())
        {
            Vector3 at = slam.Transform.Position - current.Transform.Position;
            if (new Vector2(at.X, at.Z).Length() > 1f) continue;
            if (!_taken.Contains(StrikeShot) && slam.Age >= StrikeSlam.SlamSeconds + 0.05f) Take(host, StrikeShot);
            if (_taken.Contains(StrikeShot) && slam.Age >= StrikeSlam.SlamSeconds + 0.25f) Take(host, StrikeFallShot);
        }
    }

    private static bool ShowsKillHole(RouletteScript roulette)
    {
        for (int k = 0; k < roulette.sectors.Length; k++)
            if (!roulette.sectors[k].ActiveSelf && roulette.sectors[k].GetComponent<Sector>()?.killTrigger is { } hole
                && hole.ActiveSelf && hole.CompareTag(Tabrel.Content.GameTags.KillZone)) return true;
        return false;
    }

    /// <summary>Shows that outcome's screen alone, with the line that outcome writes at the level now stored.</summary>
    private static void Stage((string Name, EGamestate Outcome, EGamestate From) shot)
    {
        foreach (UIScreen screen in Engine.Core.Object.FindObjectsOfType<UIScreen>())
            if (screen.type is EGamestate.Win or EGamestate.Lose or EGamestate.Tie) screen.Close();
        UIScreen shown = Engine.Core.Object.FindObjectsOfType<UIScreen>().First(s => s.type == shot.Outcome);
        shown.Open();
        int level = Bootstrap.itemsToInject.OfType<PlayerData>().Last().earnedLevel;
        shown.GetComponentInChildren<OutcomeLine>()!.line.Value = OutcomeLine.Describe(shot.Outcome, shot.From, level);
    }

    private void Take(DesktopHost host, string name)
    {
        _taken.Add(name);
        // The host saves one picture a frame: a second asked for in the same frame waits for the next.
        if (_shotFrame == _frame) _waiting.Enqueue(name);
        else Request(host, name);
    }

    private void Request(DesktopHost host, string name)
    {
        host.RequestScreenshot(Path.Combine(_dir, name));
        _shotFrame = _frame;
    }
}
