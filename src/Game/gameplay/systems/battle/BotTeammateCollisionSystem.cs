using Engine.Core;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>An opponent fighter removes every player fighter that touches it.</summary>
    public sealed class BotTeammateCollisionSystem : GameSystem, IIniting
    {
        public string enemyTag = "";
        public GameObject spot = null!;

        public void OnInit()
        {
            List<GameObject> crowd = game.botTeammates;
            for (int i = 0; i < crowd.Count; i++) crowd[i].GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += BotTeammateCollisionCheck;
        }

        public void BotTeammateCollisionCheck(Transform other) => Removal.Remove(other, enemyTag, game.playerTeammates, spot);
    }
}
