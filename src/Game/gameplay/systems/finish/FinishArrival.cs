using Engine.Core;
using Engine.UI;
using Source.Scripts;
using Tabrel;

/// <summary>A runner reaching the finish, written once over a side: the player's and the opponent's finish systems hand it theirs.</summary>
internal static class FinishArrival
{
    /// <summary>
    /// The runner touching the finish. A touch that cannot end the race (the race already ended, or its system takes
    /// no more) lets it pick dolls up again. The first arrival ends the race: the other runner and every straggler
    /// fall, the platforms go, the camera moves to the finish and the notice says who got there first. Returns the
    /// finish's death collider, for the battle's start, or null when this touch ended nothing.
    /// </summary>
    public static GameObject? Arrive(RaceSide side, Transform other, string finishTag, bool canEnd, CameraMovementSystem cms,
        DestroyPltformsSystem dps, Text? finishNotice, string firstText)
    {
        if (!other.CompareTag(finishTag)) return null;
        GameData game = side.game;
        if (!canEnd || game.end)
        {
            side.canClimb = true;
            return null;
        }
        game.end = true;
        StaticValues.gameEnded = true;
        FinishStragglers.Drop(game);
        RaceSide rival = side.other;
        if (rival.raceAgent != null) rival.raceAgent.Enabled = false;
        // The other runner drops with the course.
        if (rival.body.IsKinematic) SoundCues.Fall();
        rival.body.IsKinematic = false;
        rival.canClimb = false;
        dps.DestroyPlatforms();
        side.circle.SetActive(false);
        rival.circle.SetActive(false);
        game.points = FinishStragglers.FinishPoints();
        cms.MoveCam(true);
        // The course drops away at once: say why.
        FinishNotice.Show(finishNotice, firstText);
        return other.GetComponent<FinishPlatform>()!.deathCollider;
    }

    /// <summary>The finish's delay over: its edge kills from now on, the notice goes and the battle begins.</summary>
    public static void StartBattle(GameData game, GameObject death, Text? finishNotice)
    {
        death.SetActive(true);
        FinishNotice.Hide(finishNotice);
        game.bot.GetComponent<BotComponent>()!.circle.SetActive(false);
        Bootstrap.ChangeGameState(EGamestate.Battle);
    }
}
