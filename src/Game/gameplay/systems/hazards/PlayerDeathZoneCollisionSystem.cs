using Engine.Core;
using Tabrel;

/// <summary>A death zone hands the player's body to physics, so it falls.</summary>
public sealed class PlayerDeathZoneCollisionSystem : GameSystem, IIniting
{
    public string deathZoneTag = "";

    public void OnInit() => game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerDeathZoneCollisionCheck;

    public void PlayerDeathZoneCollisionCheck(Transform other)
    {
        if (!other.CompareTag(deathZoneTag)) return;
        if (game.playerRb.IsKinematic) SoundCues.Fall();
        game.playerRb.IsKinematic = false;
    }
}
