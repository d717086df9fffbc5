using Engine.Core;
using Tabrel;

/// <summary>A death zone stops the opponent's navigation and hands its body to physics; it notes what took the footing.</summary>
public sealed class BotDeathZoneCollisionSystem : GameSystem, IIniting
{
    public string deathZoneTag = "";

    public void OnInit()
    {
        HoleOpening.Watch(game);
        game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotDeathZoneCollisionCheck;
    }

    public void BotDeathZoneCollisionCheck(Transform other)
    {
        if (!other.CompareTag(deathZoneTag)) return;
        game.botAgent.Enabled = false;
        bool standing = game.botRb.IsKinematic;
        if (standing) SoundCues.Fall();
        game.botLoose = HoleOpening.FootingLost(other, game.botLoose, standing);
        game.botRb.IsKinematic = false;
    }
}
