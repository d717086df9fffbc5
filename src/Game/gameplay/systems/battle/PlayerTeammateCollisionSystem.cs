using Engine.Core;
using Engine.UI;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>A player fighter removes every opponent fighter that touches it.</summary>
    public sealed class PlayerTeammateCollisionSystem : GameSystem, IIniting
    {
        public string enemyTag = "";
        /// <summary>Removal effect template.</summary>
        public GameObject spot = null!;
        /// <summary>The opponent crowd's count label.</summary>
        public Text enemyCount = null!;

        /// <summary>One handler made with the system, not one per fighter at the battle's start.</summary>
        private Action<Transform>? _check;

        protected override void Awake() => _check = PlayerTeammateCollisionCheck;

        // Also for an OnInit called before the system woke.
        public void OnInit() => Removal.Watch(game.playerTeammates, _check ??= PlayerTeammateCollisionCheck);

        public void PlayerTeammateCollisionCheck(Transform other) => Removal.Remove(RaceSide.Bot(game), other, enemyTag, spot, enemyCount);
    }
}
