using Engine.Core;
using Tabrel;

/// <summary>After the finish, the player landing on the finish floor stands firm again.</summary>
public sealed class PlayerDollFCollisionSysytem : GameSystem, IIniting
{
    public string dollFTag = "";

    public void OnInit() => game.playerObj.GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerDollFCollisionCheck;

    public void PlayerDollFCollisionCheck(Transform other) => FinishStragglers.Landed(RaceSide.Player(game), other, dollFTag);
}
