using Engine.Core;
using Tabrel;

/// <summary>A death zone hands the player's body to physics, so it falls; it notes what took the footing.</summary>
public sealed class PlayerDeathZoneCollisionSystem : GameSystem, IIniting
{
    public string deathZoneTag = "";

    public void OnInit()
    {
        HoleOpening.Watch(game);
        game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerDeathZoneCollisionCheck;
    }

    public void PlayerDeathZoneCollisionCheck(Transform other)
    {
        if (!other.CompareTag(deathZoneTag)) return;
        bool standing = game.playerRb.IsKinematic;
        if (standing) SoundCues.Fall();
        game.playerLoose = HoleOpening.FootingLost(other, game.playerLoose, standing);
        game.playerRb.IsKinematic = false;
    }
}
