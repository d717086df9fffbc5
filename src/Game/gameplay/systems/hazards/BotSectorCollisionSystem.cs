using Engine.Core;
using Tabrel;

/// <summary>
/// The opponent's first sector contact after entering a new platform ends its fall and gives it back its navigation
/// (see <see cref="RunnerHazards.Landed"/>).
/// </summary>
public sealed class BotSectorCollisionSystem : GameSystem, IIniting
{
    public string sectorTag = "";

    public void OnInit() => game.bot.GetComponent<CollisionListenerComponent>()!.OnCollisionEnterEvent += BotSectorCollisionCheck;

    public void BotSectorCollisionCheck(Transform other) => RunnerHazards.Landed(RaceSide.Bot(game), other, sectorTag);
}
