/*
 * Hooks the triggers of the player's crowd in the inherited OnInit, so each contact runs Check and
 * can take a fighter from the bot's crowd.
 */
using Engine.Core;
using Tabrel;

namespace Source.Scripts.Systems.Battle
{
    /// <summary>A player fighter removes every opponent fighter that touches it.</summary>
    public sealed class PlayerTeammateCollisionSystem : TeammateCollisionSystem
    {
        /// <summary>
        /// OnInit reads this to subscribe the crowd's current members; one added later gets no
        /// handler from it.
        /// </summary>
        protected override RaceSide Own => RaceSide.Player(game);

        protected override void Check(Transform other) => PlayerTeammateCollisionCheck(other);

        /// <summary>
        /// Two player fighters touching one bot remove it once, since Removal skips inactive
        /// fighters.
        /// </summary>
        public void PlayerTeammateCollisionCheck(Transform other) => Removal.Remove(RaceSide.Bot(game), other, enemyTag, spot, enemyCount);
    }
}
