using System.Numerics;
using Engine.Core;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>One fighter taken off the field by the other side, with the removal effect over where it stood.</summary>
    internal static class Removal
    {
        private static readonly Vector3 EffectRaise = new(0f, 1f, 0f);

        public static void Remove(Transform other, string enemyTag, List<GameObject> enemies, GameObject spot)
        {
            if (!other.CompareTag(enemyTag)) return;
            other.GameObject.SetActive(false);
            enemies.Remove(other.GameObject);
            EffectSpawner.Spawn(spot, other.Position + EffectRaise);
            SoundCues.Clash();
        }
    }
}
