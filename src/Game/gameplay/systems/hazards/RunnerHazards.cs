using Engine.Core;
using Tabrel;

/// <summary>
/// What the hazards do to a runner, written once over a side: the player's and the opponent's hazard systems hand it
/// theirs.
/// </summary>
internal static class RunnerHazards
{
    /// <summary>A hazard system's start: every hole of the course gets its watch, and the runner's triggers go to check.</summary>
    public static void Watch(RaceSide side, Action<Transform> check)
    {
        HoleOpening.Watch(side.game);
        side.triggers.OnTriggerEnterEvent += check;
    }

    /// <summary>
    /// A touch of a kill zone: the runner dies, once, whatever its body touches after. Only a death in the race
    /// decides the run (the player's a loss, the opponent's a win) and is reported; later, the body still dies but
    /// nothing more is said. True when the runner died now, so its system hides it a moment later.
    /// </summary>
    public static bool KillZone(RaceSide side, Transform other, string killZoneTag, PlayerData player)
    {
        // The released body falling on into the water is the same death, not a second one.
        if (!other.CompareTag(killZoneTag) || side.death != DeathCause.None) return false;
        GameData game = side.game;
        side.death = HoleOpening.Killed(other, side.loose);
        side.animator.SetBool("isDead", true);
        if (Bootstrap.GetCurrentGamestate() == EGamestate.Game)
        {
            EGamestate outcome = side.isPlayer ? EGamestate.Lose : EGamestate.Win;
            Bootstrap.ChangeGameState(outcome);
            if (Bootstrap.GetCurrentGamestate() == outcome)
            {
                if (side.isPlayer) game.ga.OnLevelFail(player.earnedLevel + 1);
                else game.ga.OnLevelComplete(player.earnedLevel + 1);
            }
        }
        // Whoever dies, the opponent stops walking.
        game.botAgent.Enabled = false;
        side.body.IsKinematic = false;
        side.circle.SetActive(false);
        return true;
    }

    /// <summary>A death zone hands the runner's body to physics, so it falls, and notes what took the footing.</summary>
    public static void DeathZone(RaceSide side, Transform other, string deathZoneTag)
    {
        if (!other.CompareTag(deathZoneTag)) return;
        if (side.raceAgent != null) side.raceAgent.Enabled = false;
        bool standing = side.body.IsKinematic;
        if (standing) SoundCues.Fall();
        side.loose = HoleOpening.FootingLost(other, side.loose, standing);
        side.body.IsKinematic = false;
    }

    /// <summary>The runner's first sector contact after entering a new platform ends its fall.</summary>
    public static void Landed(RaceSide side, Transform other, string sectorTag)
    {
        if (!other.CompareTag(sectorTag) || !side.fall) return;
        side.fall = false;
        // Back on its feet: whatever made it fall no longer counts.
        side.loose = DeathCause.None;
        side.body.IsKinematic = true;
        if (side.raceAgent != null) side.raceAgent.Enabled = true;
    }
}
