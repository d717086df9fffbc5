using System.Collections;
using Engine.Core;
using Engine.UI;
using Tabrel;

namespace Source.Scripts.Systems.Game
{
    /// <summary>
    /// The two crowd bars: each crowd's share of all dolls picked up so far; whenever a share changes, a frame routine
    /// slides that bar towards it at a tenth of its length per second.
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
            int n = game.activeDolls;
            if (n == 0) return;
            fillAmountP = game.playerTeammates.Count / (float)n;
            fillAmountB = game.botTeammates.Count / (float)n;
            if (fillAmountP != lastPFillAmount)
                StartPooledCoroutine(Sweep(playerBar, fillAmountP, fillAmountP > lastPFillAmount));
            if (fillAmountB != lastBFillAmount)
                StartPooledCoroutine(Sweep(botBar, fillAmountB, fillAmountB > lastBFillAmount));
            lastPFillAmount = fillAmountP;
            lastBFillAmount = fillAmountB;
        }

        /// <summary>Shared by every scene's bars, so a new race reuses the last one's routines.</summary>
        private static readonly Stack<BarSweep> _sweeps = new();

        /// <summary>A reused routine that steps exactly as <see cref="GainWidth"/> does, or its mirror for a shrinking bar.</summary>
        private BarSweep Sweep(Image bar, float amount, bool gain)
        {
            BarSweep s = _sweeps.Count > 0 ? _sweeps.Pop() : new BarSweep(_sweeps);
            s.Begin(bar, amount, gain);
            return s;
        }

        private sealed class BarSweep(Stack<BarSweep> pool) : IEnumerator
        {
            private Image _bar = null!;
            private float _amount;
            private float _elapsed;
            private bool _gain;
            private bool _started;

            public void Begin(Image bar, float amount, bool gain)
            {
                _bar = bar;
                _amount = amount;
                _gain = gain;
                _started = false;
            }

            public object? Current => null;

            public bool MoveNext()
            {
                if (!_started)
                {
                    _started = true;
                    _elapsed = _bar.FillAmount;
                }
                if (_gain ? _elapsed > _amount : _elapsed < _amount)
                {
                    // Ended: the scheduler drops it now, so it can serve the next change.
                    _bar = null!;
                    pool.Push(this);
                    return false;
                }
                _elapsed += _gain ? Time.DeltaTime / FullSweepSeconds : Time.DeltaTime / -FullSweepSeconds;
                _bar.FillAmount = _elapsed;
                return true;
            }

            public void Reset() => throw new NotSupportedException();
        }

        public IEnumerator GainWidth(Image bar, float amount)
        {
            float elapsed = bar.FillAmount;
            while (!(elapsed > amount))
            {
                elapsed += Time.DeltaTime / FullSweepSeconds;
                bar.FillAmount = elapsed;
                yield return null;
            }
        }
    }
}
