using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>
    /// One fighter taken off the field by the other side, with the removal effect over where it stood and its crowd's
    /// label down at once. A fighter already off the field is not taken again, so one removal shows one effect.
    /// </summary>
    internal static class Removal
    {
        private static readonly Vector3 EffectRaise = new(0f, 1f, 0f);

        public static void Remove(Transform other, string enemyTag, List<GameObject> enemies, GameObject spot, Text enemyCount, GameObject enemyRunner)
        {
            if (!other.CompareTag(enemyTag)) return;
            GameObject fighter = other.GameObject;
            if (!fighter.ActiveSelf) return;
            fighter.SetActive(false);
            enemies.Remove(fighter);
            EffectSpawner.Spawn(spot, other.Position + EffectRaise);
            SoundCues.Clash();
            CrowdCount.Show(enemyCount, enemies, enemyRunner, enemyTag);
        }
    }
}
