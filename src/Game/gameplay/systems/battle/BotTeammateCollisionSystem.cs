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

        // Also for an OnInit called before the system woke.
        public void OnInit() => Removal.Watch(game.botTeammates, _check ??= BotTeammateCollisionCheck);

        public void BotTeammateCollisionCheck(Transform other) => Removal.Remove(RaceSide.Player(game), other, enemyTag, spot, enemyCount);
    }
}
