using Engine.Core;
using Tabrel;

/// <summary>After the finish, the opponent landing on the finish floor walks again, to a point of the finish.</summary>
public sealed class BotDollFCollisionSystem : GameSystem, IIniting
{
    public string dollFTag = "";
    public BotMovementSystem bms = null!;
    public bool collide = true;

    public void OnInit() => game.bot.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotDollFCollisionCheck;

    public void BotDollFCollisionCheck(Transform other)
    {
        if (FinishStragglers.Landed(RaceSide.Bot(game), other, dollFTag)) bms.ChangePoint();
    }
}
