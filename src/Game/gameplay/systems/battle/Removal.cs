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

        /// <summary>Every fighter of a crowd removes the other side's fighters it touches through one handler.</summary>
        public static void Watch(List<GameObject> crowd, Action<Transform> check)
        {
            for (int i = 0; i < crowd.Count; i++) crowd[i].GetComponent<TriggerListenerComponent>()!.OnTriggerEnterEvent += check;
        }

        /// <summary>A fighter of one side touching other: if it is a fighter of the other side, the other side loses it.</summary>
        public static void Remove(RaceSide enemy, Transform other, string enemyTag, GameObject spot, Text enemyCount) =>
            Remove(other, enemyTag, enemy.crowd, spot, enemyCount, enemy.figure);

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
