using System.Collections;
using Engine.Core;
using Engine.UI;
using Tabrel;

namespace Source.Scripts.Systems.Game
{
    /// <summary>
    /// The two crowd bars: each crowd's share of both crowds; whenever a share changes, a frame routine slides that bar
    /// towards it at a tenth of its length per second. The HUD draws them as one bar split between the sides, the
    /// rival's filling from the far end, so the two fills meet where the shares do. A routine started for a newer share
    /// takes its bar over, sliding it from where it stands towards that share, and the older ones on that bar end: left
    /// running, a slow gain towards an old share would carry the bar far past the share the counts show.
    /// </summary>
    public sealed class StickmansBarSystem : GameSystem, IUpdating
    {
        /// <summary>Seconds for a bar to cross its whole length.</summary>
        private const float FullSweepSeconds = 10f;

        public Image botBar = null!;
        public Image playerBar = null!;
        public float lastPFillAmount;
        public float lastBFillAmount;
        public float fillAmountB;
        public float fillAmountP;

        public void OnUpdate()
        {
            // The listed fighters of both sides: the same as the join count while the race runs (a member that
            // dies gives its place back), and still shares that add up to 1 once the battle lists the runners and
            // removes fighters.
            int n = game.playerTeammates.Count + game.botTeammates.Count;
            if (n == 0) return;
            fillAmountP = game.playerTeammates.Count / (float)n;
            fillAmountB = game.botTeammates.Count / (float)n;
            if (fillAmountP != lastPFillAmount)
                StartCoroutine(fillAmountP > playerBar.FillAmount ? GainWidth(playerBar, fillAmountP) : LoseWidth(playerBar, fillAmountP));
            if (fillAmountB != lastBFillAmount)
                StartCoroutine(fillAmountB > botBar.FillAmount ? GainWidth(botBar, fillAmountB) : LoseWidth(botBar, fillAmountB));
            lastPFillAmount = fillAmountP;
            lastBFillAmount = fillAmountB;
        }

        /// <summary>Routines started on each bar so far; only the latest moves it.</summary>
        private int _playerRuns, _botRuns;

        private int Begin(Image bar) => bar == playerBar ? ++_playerRuns : ++_botRuns;

        private bool Latest(Image bar, int run) => run == (bar == playerBar ? _playerRuns : _botRuns);

        public IEnumerator GainWidth(Image bar, float amount)
        {
            int run = Begin(bar);
            float elapsed = bar.FillAmount;
            while (!(elapsed > amount) && Latest(bar, run))
            {
                elapsed += Time.DeltaTime / FullSweepSeconds;
                bar.FillAmount = elapsed;
                yield return null;
            }
        }

        private IEnumerator LoseWidth(Image bar, float amount)
        {
            int run = Begin(bar);
            float elapsed = bar.FillAmount;
            while (!(elapsed < amount) && Latest(bar, run))
            {
                elapsed += Time.DeltaTime / -FullSweepSeconds;
                bar.FillAmount = elapsed;
                yield return null;
            }
        }
    }
}
