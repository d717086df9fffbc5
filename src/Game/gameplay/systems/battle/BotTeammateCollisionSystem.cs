using Engine.Core;
using Engine.UI;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>An opponent fighter removes every player fighter that touches it.</summary>
    public sealed class BotTeammateCollisionSystem : GameSystem, IIniting
    {
        public string enemyTag = "";
        public GameObject spot = null!;
        /// <summary>The player crowd's count label.</summary>
        public Text enemyCount = null!;

        /// <summary>One handler made with the system, not one per fighter at the battle's start.</summary>
        private Action<Transform>? _check;

        protected override void Awake() => _check = BotTeammateCollisionCheck;

        public void OnInit()
        {
            // Also for an OnInit called before the system woke.
            _check ??= BotTeammateCollisionCheck;
            List<GameObject> crowd = game.botTeammates;
            for (int i = 0; i < crowd.Count; i++) crowd[i].GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += _check;
        }

        public void BotTeammateCollisionCheck(Transform other) => Removal.Remove(other, enemyTag, game.playerTeammates, spot, enemyCount, game.playerObj);
    }
}
