using Engine.Core;
using Tabrel;

/// <summary>A death zone stops the opponent's navigation and hands its body to physics.</summary>
public sealed class BotDeathZoneCollisionSystem : GameSystem, IIniting
{
    public string deathZoneTag = "";

    public void OnInit() => game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotDeathZoneCollisionCheck;

    public void BotDeathZoneCollisionCheck(Transform other)
    {
        if (!other.CompareTag(deathZoneTag)) return;
        game.botAgent.Enabled = false;
        if (game.botRb.IsKinematic) SoundCues.Fall();
        game.botRb.IsKinematic = false;
    }
}
