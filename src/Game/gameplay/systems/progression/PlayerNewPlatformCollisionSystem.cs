/*
 * Listens to the player's trigger events and, on entering a new platform during the race, advances
 * the shared rouletteIndex, then switches the roulette system and the camera to that platform.
 */
using Engine.Core;
using Tabrel;

/// <summary>The player entering a new platform's trigger advances the run to the next platform of the course.</summary>
public sealed class PlayerNewPlatformCollisionSystem : GameSystem, IIniting
{
    public string newPlatformTag = "";
    public ChangePlatformSystem cps = null!;
    public KillObjectCollisionSystem kcs = null!;
    public CameraMovementSystem cms = null!;

    public void OnInit() => game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerNewPlatformCollisionCheck;

    public void PlayerNewPlatformCollisionCheck(Transform other)
    {
        if (!PlatformEntry.Entered(RaceSide.Player(game), other, newPlatformTag)) return;
        // Counts entries without asking which platform owns the trigger, so the course order alone
        // decides the next one.
        game.rouletteIndex++;
        if (game.rouletteIndex >= game.rolls.Length)
        {
            Log.Error($"PlayerNewPlatformCollisionSystem: new-platform trigger '{other.Name}' entered as platform {game.rouletteIndex + 1}, but the course has {game.rolls.Length}; the check stops.");
            return;
        }
        // Must precede SetRoulette, which reads currentRoulette; MoveCam uses the advanced index.
        game.currentRoulette = game.rolls[game.rouletteIndex].GetComponent<RouletteScript>()!;
        cps.SetRoulette();
        cms.MoveCam(false);
    }
}
