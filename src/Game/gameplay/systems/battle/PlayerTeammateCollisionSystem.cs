using System.Numerics;
using Engine.Core;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>A player fighter removes every opponent fighter that touches it.</summary>
    public sealed class PlayerTeammateCollisionSystem : GameSystem, IIniting
    {
        public string enemyTag = "";
        /// <summary>Removal effect template.</summary>
        public GameObject spot = null!;

        public void OnInit()
        {
            List<GameObject> crowd = game.playerTeammates;
            for (int i = 0; i < crowd.Count; i++) crowd[i].GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += PlayerTeammateCollisionCheck;
        }

        public void PlayerTeammateCollisionCheck(Transform other) => Removal.Remove(other, enemyTag, game.botTeammates, spot);
    }
}
