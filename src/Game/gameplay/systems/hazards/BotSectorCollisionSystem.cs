using Engine.Core;
using Tabrel;

/// <summary>The opponent's first sector contact after entering a new platform gives it back its navigation.</summary>
public sealed class BotSectorCollisionSystem : GameSystem, IIniting
{
    public string sectorTag = "";

    public void OnInit() => game.bot.GetComponent<CollisionListenerComponent>()!.OnCollisionEnterEvent += BotSectorCollisionCheck;

    public void BotSectorCollisionCheck(Transform other)
    {
        if (!other.CompareTag(sectorTag) || !game.botFall) return;
        game.botFall = false;
        // Back on its feet: whatever made it fall no longer counts.
        game.botLoose = DeathCause.None;
        game.botRb.IsKinematic = true;
        game.botAgent.Enabled = true;
    }
}
