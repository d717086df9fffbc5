/*
 * Checks the sentence shown when a race or battle ends, in two ways. Some tests play a real fight
 * through FightBattle and read the text off the screen with OutcomeText; the others call
 * OutcomeLine.Describe directly with made-up OutcomeFacts, which reaches cases a played fight
 * would not give reliably. FightBattle returns only once the Battle state is left, so its callers
 * can read the outcome and the line at once. The rule behind the loss cases is that the text may
 * call a crowd bigger only when the known counts bear it out.
 */
using Engine.Core;
using Engine.Input;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Screens;

public class OutcomeLineTests : RaceFixture
{
    private static T System<T>() where T : GameSystem => Bootstrap.GetSystem<T>();

    private static string OutcomeText() => Object.FindObjectOfType<OutcomeLine>()!.line.Value;

    /// <summary>Crowds of the given sizes (runners not counted) fight it out on the small course's finish.</summary>
    private void FightBattle(int playerCrowd, int botCrowd, int earnedLevel = 0, bool theyGetToYouFirst = false)
    {
        // The course needs at least playerCrowd + botCrowd dolls, as the first batch goes to the
        // player and the next to the rival.
        StartRace(SmallCourseWithDolls(playerCrowd + botCrowd), earnedLevel);
        Disarm();
        // Copied before any doll is handed out, so Take and Skip count over the same order
        // whatever the collision checks do to Game.dolls. With crowds 2 and 3, dolls 0-1 go to the
        // player and 2-4 to the rival.
        GameObject[] dolls = Game.dolls.ToArray();
        foreach (GameObject d in dolls.Take(playerCrowd)) System<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls.Skip(playerCrowd).Take(botCrowd)) System<BotDollCollisionSystem>().BotDollCollisionCheck(d.Transform);
        foreach (GameObject d in dolls) d.GetComponent<Doll>()!.onFinish = true;
        System<PlayerFinishCollisionSystem>().PlayerFinishCollisionCheck(GameObject.FindWithTag(GameTags.WinPlatformCollider)!.Transform);
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle, 60 * 7, "the battle");
        if (theyGetToYouFirst)
        {
            // Who meets whom first decides an even fight: here a rival member reaches the player's runner first.
            MoveCroudSystem battle = System<MoveCroudSystem>();
            // Entering the Battle state is not yet the fight, so wait for battleStarted before
            // putting a rival on the runner's spot. This needs botCrowd to be at least 1.
            Host.RunUntil(() => battle.battleStarted, 60 * 3, "the fight");
            Game.botTeammates[0].Transform.Position = Game.playerObj.Transform.Position;
        }
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() != EGamestate.Battle, 60 * 30, "the end of the battle");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_loss_on_even_crowds_does_not_say_theirs_was_bigger(int crowd)
    {
        // Only the crowd of 1 has its loss forced; the crowd of 5 is left to play out and may go
        // either way.
        FightBattle(crowd, crowd, theyGetToYouFirst: crowd == 1);
        // Which side wins an even fight depends on who meets whom first; a loss must not blame the size.
        EGamestate outcome = Bootstrap.GetCurrentGamestate();
        Assert.DoesNotContain("BIGGER", OutcomeText());
        if (crowd == 1 || outcome == EGamestate.Lose)
        {
            Assert.Equal(EGamestate.Lose, outcome);
            // The line counts the runner too, so one doll each reads as EVEN CROWDS OF 2.
            Assert.StartsWith($"EVEN CROWDS OF {crowd + 1}: THEY GOT TO YOU FIRST", OutcomeText());
        }
        else Assert.Equal(EGamestate.Win, outcome);
    }

    [Fact]
    public void Reopening_the_win_screen_keeps_the_line_the_win_wrote()
    {
        // Levels are stored from 0 and shown from 1: the win raises earnedLevel from 4 to 5, and
        // the line says LEVEL 6.
        FightBattle(2, 0, earnedLevel: 4);
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        Assert.Equal(5, Player.earnedLevel);
        Assert.Equal("LEVEL 6 UNLOCKED!", OutcomeText());

        // F2 is pressed in pairs, and after each pair the line must still be the one the win
        // wrote, not one worked out afresh from the level already raised.
        Press(Key.F2);
        Press(Key.F2);
        UIScreen win = Object.FindObjectsOfType<UIScreen>().First(s => s.type == EGamestate.Win);
        Assert.True(win.GameObject.ActiveInHierarchy);
        Assert.Equal("LEVEL 6 UNLOCKED!", OutcomeText());
        Press(Key.F2);
        Press(Key.F2);
        Assert.Equal("LEVEL 6 UNLOCKED!", OutcomeText());
    }

    [Theory]
    [InlineData(1, 3, "THEIR CROWD WAS BIGGER")]
    [InlineData(4, 4, "EVEN CROWDS OF 4")]
    [InlineData(6, 4, "6 AGAINST 4, BUT THEY GOT TO YOU")]
    [InlineData(-1, -1, "THEIR CROWD WON THE FIGHT")]
    [InlineData(5, -1, "THEIR CROWD WON THE FIGHT")]
    [InlineData(-1, 2, "THEIR CROWD WON THE FIGHT")]
    public void A_battle_loss_names_the_crowds_each_side_brought_and_claims_no_size_it_does_not_know(int mine, int theirs, string start)
    {
        // A count of -1 means the size is not known. One unknown side is enough to rule out any
        // comparison, so 5 against -1 gets the same neutral line as -1 against -1.
        var facts = new OutcomeFacts(DeathCause.None, DeathCause.None, mine, theirs);
        string line = OutcomeLine.Describe(EGamestate.Lose, EGamestate.Battle, 0, facts);
        Assert.StartsWith(start, line);
        if (mine < 0 || theirs < 0) Assert.DoesNotContain("BIGGER", line);
    }

    [Theory]
    [InlineData(DeathCause.Strike, "NO HAMMER WILL STRIKE", "RIVAL STRUCK")]
    [InlineData(DeathCause.Hole, "YOU STEPPED INTO A HOLE", "RIVAL IN A HOLE")]
    [InlineData(DeathCause.Fall, "YOU FELL OFF THE EDGE", "YOUR RIVAL FELL")]
    public void A_race_death_says_what_killed(DeathCause cause, string lost, string won)
    {
        // The first cause is the player's death and the second the rival's, so the same cause
        // moves from one slot to the other between the loss and the win. Both counts are -1
        // because no battle took place.
        Assert.Contains(lost, OutcomeLine.Describe(EGamestate.Lose, EGamestate.Game, 2, new OutcomeFacts(cause, DeathCause.None, -1, -1)));
        string win = OutcomeLine.Describe(EGamestate.Win, EGamestate.Game, 2, new OutcomeFacts(DeathCause.None, cause, -1, -1));
        Assert.StartsWith(won + ": LEVEL 3 COMES AGAIN", win);
    }
}
