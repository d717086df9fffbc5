using Engine.Audio;
using Engine.Core;
using Source.Scripts;

namespace Tabrel.Content;

/// <summary>
/// Plays the race's sounds by watching its state, so the gameplay stays unaware of them: countdown ticks over the
/// last three seconds of the current cycle, a strike when a kill object disarms after hitting, a fall when a runner
/// stops being carried, a blip when a crowd grows, a clash when the battle takes a figure, and the outcome stingers.
/// </summary>
public sealed class SoundCues : Component
{
    /// <summary>Shortest gap between clashes, so a big fight does not turn into noise.</summary>
    private const float ClashGap = 0.07f;

    private GameData? _game;
    private EGamestate? _state;
    private RouletteScript? _roulette;
    private KillObj[] _kills = Array.Empty<KillObj>();
    private bool[] _armed = Array.Empty<bool>();
    private int _lastWhole = int.MaxValue;
    private int _crowd = -1;
    private bool _playerCarried = true;
    private bool _botCarried = true;
    private float _clashWait;

    protected override void Update()
    {
        EGamestate? state = Bootstrap.currentState?.Type;
        if (state != _state)
        {
            _state = state;
            _game = CurrentGame();
            if (state == EGamestate.Win) Audio.Play(SoundId.Win);
            else if (state is EGamestate.Lose or EGamestate.Tie) Audio.Play(SoundId.Lose);
        }
        GameData? game = _game;
        if (game == null || game.playerRb == null) return;
        _clashWait -= Time.DeltaTime;
        if (state == EGamestate.Game)
        {
            Countdown();
            Strikes(game);
            Falls(game);
        }
        Crowds(game, state);
    }

    private static GameData? CurrentGame()
    {
        List<object?> items = Bootstrap.itemsToInject;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i] is GameData g) return g;
        return null;
    }

    private void Countdown()
    {
        int whole = (int)MathF.Ceiling(StaticValues.time);
        if (whole < _lastWhole && whole is >= 1 and <= 3) Audio.Play(SoundId.Tick);
        _lastWhole = whole;
    }

    private void Strikes(GameData game)
    {
        // The kill objects of the level's copy, on the platform in play (the game's list holds the template's).
        if (!ReferenceEquals(game.currentRoulette, _roulette))
        {
            _roulette = game.currentRoulette;
            _kills = _roulette?.rotatingObject != null ? _roulette.rotatingObject.GetComponentsInChildren<KillObj>(true) : Array.Empty<KillObj>();
            _armed = new bool[_kills.Length];
            for (int i = 0; i < _kills.Length; i++) _armed[i] = _kills[i].canCollide;
        }
        bool struck = false;
        for (int i = 0; i < _kills.Length; i++)
        {
            KillObj k = _kills[i];
            if (k == null) continue;
            if (_armed[i] && !k.canCollide) struck = true;
            _armed[i] = k.canCollide;
        }
        if (struck) Audio.Play(SoundId.Strike);
    }

    private void Falls(GameData game)
    {
        bool player = game.playerRb.IsKinematic, bot = game.botRb != null && game.botRb.IsKinematic;
        if ((_playerCarried && !player) || (_botCarried && !bot)) Audio.Play(SoundId.Fall);
        _playerCarried = player;
        _botCarried = bot;
    }

    private void Crowds(GameData game, EGamestate? state)
    {
        int crowd = game.playerTeammates.Count + game.botTeammates.Count;
        if (_crowd >= 0)
        {
            if (crowd > _crowd && state == EGamestate.Game) Audio.Play(SoundId.Pickup);
            else if (crowd < _crowd && state == EGamestate.Battle && _clashWait <= 0f)
            {
                Audio.Play(SoundId.Clash);
                _clashWait = ClashGap;
            }
        }
        _crowd = crowd;
    }
}
