/*
 * Fills in the inherited contact handling for the opponent's side: a transform given to Check goes
 * on to the shared Removal code.
 */
using Engine.Core;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>An opponent fighter removes every player fighter that touches it.</summary>
    public sealed class BotTeammateCollisionSystem : TeammateCollisionSystem
    {
        protected override RaceSide Own => RaceSide.Bot(game);

        protected override void Check(Transform other) => BotTeammateCollisionCheck(other);

        /// <summary>
        /// Passes the player's side, not Own, because the touched fighter is the one to go.
        /// </summary>
        public void BotTeammateCollisionCheck(Transform other) => Removal.Remove(RaceSide.Player(game), other, enemyTag, spot, enemyCount);
    }
}
