using Engine.Core;
using Engine.UI;
using Source.Scripts;
using Tabrel;

/// <summary>
/// The line under an outcome screen's title: what happened and what comes next. Written once, when the outcome's
/// screen first opens (the outcome has just happened); reopening the screen shows the same line, although the battle
/// has counted the win since. The state the outcome came from says how it came (a battle, or a runner's death in the
/// race); the progress is read before the battle counts a win, so the level just played is the stored level + 1.
/// </summary>
public sealed class OutcomeLine : Component
{
    public EGamestate outcome;
    public Text line = null!;

    private string? _fixed;
    private static readonly List<Doll> _dolls = new();

    protected override void OnEnable()
    {
        if (line == null) return;
        if (_fixed != null)
        {
            line.Value = _fixed;
            return;
        }
        string text = Describe(outcome, Bootstrap.GetLastGamestate(), StoredLevel(), Facts(Bootstrap.CurrentGame));
        line.Value = text;
        // Before the installer has made a state current the scene is still being built: that is no outcome yet.
        if (Bootstrap.currentState != null) _fixed = text;
    }

    private static int StoredLevel()
    {
        List<object?> items = Bootstrap.itemsToInject;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i] is PlayerData p) return p.earnedLevel;
        return 0;
    }

    /// <summary>What the run's data says about how it ended.</summary>
    public static OutcomeFacts Facts(GameData? game)
    {
        if (game == null || game.playerObj == null) return OutcomeFacts.Unknown;
        return new OutcomeFacts(game.playerDeath, game.botDeath, Brought(game, game.playerObj), Brought(game, game.bot));
    }

    /// <summary>
    /// The fighters a runner brought to the battle: itself and every doll that follows it, removed ones included
    /// (a removed fighter is switched off but keeps its runner; a drowned one lost it).
    /// </summary>
    private static int Brought(GameData game, GameObject? runner)
    {
        if (runner == null || game.level == null) return -1;
        int count = 1;
        _dolls.Clear();
        game.level.GetComponentsInChildren(_dolls, includeInactive: true);
        for (int i = 0; i < _dolls.Count; i++)
            if (_dolls[i].target == runner.Transform) count++;
        _dolls.Clear();
        return count;
    }

    /// <summary>The line for an outcome reached from the state from, with earnedLevel levels done before this run.</summary>
    public static string Describe(EGamestate outcome, EGamestate from, int earnedLevel) =>
        Describe(outcome, from, earnedLevel, OutcomeFacts.Unknown);

    /// <summary>The line for an outcome reached from the state from, with earnedLevel levels done before this run.</summary>
    public static string Describe(EGamestate outcome, EGamestate from, int earnedLevel, OutcomeFacts facts)
    {
        int played = earnedLevel + 1;
        bool battle = from == EGamestate.Battle;
        return outcome switch
        {
            EGamestate.Win when battle => $"LEVEL {played + 1} UNLOCKED!",
            EGamestate.Win => RivalDied(facts.BotDeath) + $": LEVEL {played} COMES AGAIN, WIN ITS BATTLE TO GO ON",
            EGamestate.Lose when battle => BattleLost(facts.PlayerFighters, facts.BotFighters),
            EGamestate.Lose => facts.PlayerDeath switch
            {
                DeathCause.Hole => "YOU STEPPED INTO A HOLE: GO AROUND THE OPEN QUARTERS",
                DeathCause.Fall => "YOU FELL OFF THE EDGE: DROP ONLY TOWARDS THE NEXT ONE",
                _ => "WHEN THE COUNT NEARS 0, STAND WHERE NO HAMMER WILL STRIKE",
            },
            EGamestate.Tie => "NOBODY COULD FINISH THE FIGHT: BRING MORE DOLLS TO THE BATTLE",
            _ => "",
        };
    }

    private static string RivalDied(DeathCause cause) => cause switch
    {
        DeathCause.Strike => "RIVAL STRUCK",
        DeathCause.Hole => "RIVAL IN A HOLE",
        _ => "YOUR RIVAL FELL",
    };

    // A runner removes nobody itself: an enemy that reaches it takes it for free, so even crowds can lose.
    private static string BattleLost(int mine, int theirs)
    {
        // Sizes not known say only what any lost battle is.
        if (mine < 0 || theirs < 0) return "THEIR CROWD WON THE FIGHT: PICK UP MORE DOLLS ON THE WAY";
        if (mine < theirs) return "THEIR CROWD WAS BIGGER: PICK UP MORE DOLLS ON THE WAY";
        if (mine == theirs) return $"EVEN CROWDS OF {mine}: THEY GOT TO YOU FIRST, BRING ONE MORE";
        return $"{mine} AGAINST {theirs}, BUT THEY GOT TO YOU: ONLY YOUR CROWD FIGHTS";
    }
}
