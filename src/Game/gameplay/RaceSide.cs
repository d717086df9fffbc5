using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace Tabrel;

/// <summary>
/// One runner's side of the run, seen through <see cref="GameData"/>'s own fields: its figure, body, crowd and the
/// facts kept about it. A rule that holds for both runners is written once over a side, and the player's and the
/// opponent's systems hand it theirs. A value over the run's data, so handing one out allocates nothing.
/// </summary>
public readonly struct RaceSide
{
    private readonly GameData _game;
    public readonly bool isPlayer;

    private RaceSide(GameData game, bool isPlayer)
    {
        _game = game;
        this.isPlayer = isPlayer;
    }

    public static RaceSide Player(GameData game) => new(game, true);

    public static RaceSide Bot(GameData game) => new(game, false);

    public GameData game => _game;

    /// <summary>The side this one races against.</summary>
    public RaceSide other => new(_game, !isPlayer);

    public GameObject figure => isPlayer ? _game.playerObj : _game.bot;

    /// <summary>The runner's trigger messages.</summary>
    public TriggerListenerComponent triggers => figure.GetComponent<TriggerListenerComponent>()!;

    /// <summary>The runner's collision messages.</summary>
    public CollisionListenerComponent collisions => figure.GetComponent<CollisionListenerComponent>()!;

    public Rigidbody body => isPlayer ? _game.playerRb : _game.botRb;

    public Animator animator => isPlayer ? _game.playerAnimator : _game.bot.GetComponent<Animator>()!;

    /// <summary>What walks the runner in the race: the opponent's agent; the player steers itself, so none.</summary>
    public NavAgent? raceAgent => isPlayer ? null : _game.botAgent;

    /// <summary>The runner's crowd, runner not included.</summary>
    public List<GameObject> crowd => isPlayer ? _game.playerTeammates : _game.botTeammates;

    /// <summary>The marker ring under the runner.</summary>
    public GameObject circle => isPlayer
        ? _game.playerObj.GetComponent<PlayerComponent>()!.circle
        : _game.bot.GetComponent<BotComponent>()!.circle;

    /// <summary>The runner may pick up dolls.</summary>
    public bool canClimb
    {
        get => isPlayer ? _game.playerObj.GetComponent<PlayerComponent>()!.canClimb : _game.bot.GetComponent<BotComponent>()!.canClimb;
        set
        {
            if (isPlayer) _game.playerObj.GetComponent<PlayerComponent>()!.canClimb = value;
            else _game.bot.GetComponent<BotComponent>()!.canClimb = value;
        }
    }

    /// <summary>Entered a new platform's trigger and not yet landed on a sector.</summary>
    public ref bool fall => ref isPlayer ? ref _game.playerFall : ref _game.botFall;

    /// <summary>What killed the runner in the race; None while it lives.</summary>
    public ref DeathCause death => ref isPlayer ? ref _game.playerDeath : ref _game.botDeath;

    /// <summary>What took the runner's footing while it is loose.</summary>
    public ref DeathCause loose => ref isPlayer ? ref _game.playerLoose : ref _game.botLoose;
}
