using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Source.Scripts;

namespace Tabrel;

/// <summary>
/// The shared data of one run, created by <see cref="Bootstrap"/> at every scene start and injected into every system.
/// The level loader fills the figure, level and roulette fields in its OnInit, before any other system of the run
/// reads them; until then they are null. The lists hold scene objects the scene owns.
/// </summary>
public class GameData
{
    public GameObject level = null!;
    public GameObject playerObj = null!;
    public Rigidbody playerRb = null!;
    public Animator playerAnimator = null!;
    public GAInitializer ga = null!;
    public GameObject bot = null!;
    /// <summary>The opponent's way points on the platform it is on.</summary>
    public Transform[] points = null!;
    public List<GameObject> playerTeammates;
    public List<GameObject> botTeammates;
    /// <summary>Idle dolls nobody has picked up yet.</summary>
    public List<GameObject> dolls;
    /// <summary>Roulette cycle lengths in whole seconds, used in turn.</summary>
    public int[] timeArray = null!;
    /// <summary>
    /// Seconds left in the current roulette cycle. The kill objects read the copy in <see cref="StaticValues.time"/>
    /// during physics steps, so every write goes to both here: a copy made later lets a step read a stale count.
    /// </summary>
    public float time
    {
        get => _time;
        set
        {
            _time = value;
            StaticValues.time = value;
        }
    }

    private float _time;
    private bool _sceneReleased;
    /// <summary>The roulette platforms in the order the run meets them.</summary>
    public GameObject[] rolls = null!;
    public GameObject[] killObjs = null!;
    /// <summary>Always the <see cref="RouletteScript"/> of rolls[rouletteIndex].</summary>
    public RouletteScript currentRoulette = null!;
    public int rouletteIndex;
    /// <summary>Dolls picked up by either runner so far.</summary>
    public int activeDolls;
    /// <summary>Sectors struck on platforms other than the player's.</summary>
    public int strikesAway;
    public bool canChange;
    /// <summary>A runner reached the finish; stays set for the rest of the run.</summary>
    public bool end;
    public Rigidbody botRb = null!;
    public NavAgent botAgent = null!;
    /// <summary>Seconds the opponent stands at each way point it reaches: the level's pace.</summary>
    public float botPause;
    /// <summary>The opponent entered a new platform's trigger and has not yet landed on a sector.</summary>
    public bool botFall;
    /// <summary>The player entered a new platform's trigger and has not yet landed on a sector.</summary>
    public bool playerFall;
    /// <summary>What killed the player in the race; None while it lives. Written once, where the kill happens.</summary>
    public DeathCause playerDeath;
    /// <summary>What killed the opponent in the race; None while it lives. Written once, where the kill happens.</summary>
    public DeathCause botDeath;
    /// <summary>What took the player's footing while it is loose: a death in the water below is put down to it.</summary>
    public DeathCause playerLoose;
    /// <summary>What took the opponent's footing while it is loose.</summary>
    public DeathCause botLoose;

    public GameData()
    {
        playerTeammates = new List<GameObject>();
        botTeammates = new List<GameObject>();
        dolls = new List<GameObject>();
    }

    /// <summary>
    /// Lets go of the scene this run described, once a new run has its own data: the list of objects to inject keeps
    /// every run's data, and without this each kept one would hold its whole finished scene in memory.
    /// </summary>
    internal void ReleaseScene()
    {
        // Each run's start releases every earlier run's data; once is enough, and cheap (no new lists) after that.
        if (_sceneReleased) return;
        _sceneReleased = true;
        level = null!;
        playerObj = null!;
        playerRb = null!;
        playerAnimator = null!;
        ga = null!;
        bot = null!;
        points = null!;
        playerTeammates = new List<GameObject>();
        botTeammates = new List<GameObject>();
        dolls = new List<GameObject>();
        timeArray = null!;
        rolls = null!;
        killObjs = null!;
        currentRoulette = null!;
        botRb = null!;
        botAgent = null!;
    }
}
