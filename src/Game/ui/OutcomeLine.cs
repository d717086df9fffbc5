using Engine.Core;
using Engine.UI;
using Tabrel;

/// <summary>
/// The line under an outcome screen's title, written as the screen opens: what happened and what comes next. The
/// state the outcome came from says how it came (a battle, or a runner's fall during the race); the progress is read
/// before the battle counts a win, so the level just played is the stored level + 1.
/// </summary>
public sealed class OutcomeLine : Component
{
    public EGamestate outcome;
    public Text line = null!;

    protected override void OnEnable()
    {
        if (line == null) return;
        line.Value = Describe(outcome, Bootstrap.GetLastGamestate(), StoredLevel());
    }

    private static int StoredLevel()
    {
        List<object?> items = Bootstrap.itemsToInject;
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i] is PlayerData p) return p.earnedLevel;
        return 0;
    }

    /// <summary>The line for an outcome reached from the state from, with earnedLevel levels done before this run.</summary>
    public static string Describe(EGamestate outcome, EGamestate from, int earnedLevel)
    {
        int played = earnedLevel + 1;
        bool battle = from == EGamestate.Battle;
        return outcome switch
        {
            EGamestate.Win when battle => $"LEVEL {played + 1} UNLOCKED!",
            EGamestate.Win => $"YOUR RIVAL FELL: LEVEL {played} COMES AGAIN, WIN ITS BATTLE TO GO ON",
            EGamestate.Lose when battle => "THEIR CROWD WAS BIGGER: PICK UP MORE DOLLS ON THE WAY",
            EGamestate.Lose => "WHEN THE COUNT NEARS 0, STAND WHERE NO HAMMER WILL STRIKE",
            EGamestate.Tie => "NOBODY COULD FINISH THE FIGHT: BRING MORE DOLLS TO THE BATTLE",
            _ => "",
        };
    }
}
