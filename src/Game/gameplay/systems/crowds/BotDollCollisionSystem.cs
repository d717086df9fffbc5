using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tabrel;

/// <summary>The opponent touching an idle doll takes it into the opponent's crowd.</summary>
public sealed class BotDollCollisionSystem : GameSystem, IIniting
{
    public string dollTag = "";
    public Material botMat = null!;
    public string teammateTag = "";
    public GameObject puf = null!;
    public GameObject plusText = null!;
    public Text dollsCount = null!;

    public void OnInit()
    {
        game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotDollCollisionCheck;
        // The runner alone is a crowd of one.
        CrowdCount.Show(dollsCount, game.botTeammates, game.bot, teammateTag);
    }

    public void BotDollCollisionCheck(Transform other) =>
        CrowdJoin.Pickup(RaceSide.Bot(game), other, dollTag, JoinLabel.Bot, puf, plusText, botMat, teammateTag, dollsCount);
}
