using Engine.Core;
using Engine.UI;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>
    /// What both crowds' fighter contacts share: the fields the scene wires and one handler on every fighter of the
    /// system's own crowd. Each side's system names its crowd and hands its contacts to its own check.
    /// </summary>
    public abstract class TeammateCollisionSystem : GameSystem, IIniting
    {
        public string enemyTag = "";
        /// <summary>Removal effect template.</summary>
        public GameObject spot = null!;
        /// <summary>The other crowd's count label.</summary>
        public Text enemyCount = null!;

        /// <summary>One handler made with the system, not one per fighter at the battle's start.</summary>
        private Action<Transform>? _check;

        /// <summary>The side whose fighters this system watches.</summary>
        protected abstract RaceSide Own { get; }

        protected abstract void Check(Transform other);

        protected override void Awake() => _check = Check;

        // Also for an OnInit called before the system woke.
        public void OnInit() => Removal.Watch(Own.crowd, _check ??= Check);
    }
}
