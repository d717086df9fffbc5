using System.Numerics;
using Engine.Raylib.Hosting;
using Engine.UI;
using Tabrel;

namespace Playtest.Autoplay;

/// <summary>
/// Plays one run in the real window with the autoplay driver and saves a picture at each moment a player would
/// remember: the menu, the race under way, the first pickup, the battle and the outcome screen. Hooks into the desktop
/// host's frame callbacks; stops the host once the outcome is saved or the frame limit is reached.
/// </summary>
internal sealed class ShotTour
{
    public static readonly string[] Names = { "menu.png", "race.png", "pickup.png", "battle.png", "outcome.png" };

    private const int MenuFrames = 45;
    private const int RaceFrames = 100;
    private const int PickupFrames = 10;
    private const int BattleFrames = 75;
    private const int OutcomeFrames = 100;

    private readonly string _dir;
    private readonly int _maxFrames;
    private readonly HashSet<string> _taken = new();
    private AutoplayDriver? _driver;
    private GameData? _game;
    private EGamestate? _state;
    private int _stateFrames;
    private int _pickupAt = -1;
    private Vector2 _start;
    private int _click;

    public ShotTour(string dir, int maxFrames)
    {
        _dir = dir;
        _maxFrames = maxFrames;
    }

    public IReadOnlyCollection<string> Taken => _taken;

    public void Attach(DesktopHost host)
    {
        host.BeforeFrame = (_, _) => Steer();
        host.AfterFrame = (h, frame) => Watch(h, frame);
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
        if (state == EGamestate.Game && _driver != null) Engine.Input.InputState.SetGamepadStick(_driver.Decide());
    }

    private void Watch(DesktopHost host, int frame)
    {
        EGamestate? state = Bootstrap.currentState?.Type;
        if (state != _state)
        {
            _state = state;
            _stateFrames = 0;
        }
        _stateFrames++;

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
                    _driver = new AutoplayDriver(_game, Bootstrap.GetSystem<ChangePlatformSystem>());
                }
                if (_stateFrames == RaceFrames) Take(host, "race.png");
                if (_pickupAt < 0 && _game!.playerTeammates.Count > 0) _pickupAt = frame;
                if (_pickupAt >= 0 && frame == _pickupAt + PickupFrames) Take(host, "pickup.png");
                break;
            case EGamestate.Battle when _stateFrames == BattleFrames:
                Take(host, "battle.png");
                break;
            case EGamestate.Win or EGamestate.Lose or EGamestate.Tie when _stateFrames == OutcomeFrames:
                Take(host, "outcome.png");
                host.MaxFrames = frame + 1;
                break;
        }
        if (frame >= _maxFrames) host.MaxFrames = frame + 1;
    }

    private void Take(DesktopHost host, string name)
    {
        host.RequestScreenshot(Path.Combine(_dir, name));
        _taken.Add(name);
    }
}
