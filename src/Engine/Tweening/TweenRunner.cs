/*
 * Advances move and turn tweens on each LateFrame call and drops the ended ones. Start first
 * deactivates any active tween of the same kind on the same transform, then lists the new one in
 * _started during a pass, otherwise in _running. Ending a tween only clears IsActive; its entry is
 * removed after the loop.
 */
using Engine.Core;

namespace Engine.Tweening;

/// <summary>The running tweens, advanced in the loop's late pass with the frame's game time. Main thread only.</summary>
public sealed class TweenRunner : IEngineService
{
    private static TweenRunner? _instance;
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _started = new();
    private bool _advancing;

    public static TweenRunner Instance => _instance ??= EngineServices.Registered(new TweenRunner());

    int IEngineService.Order => ServiceOrder.Tweens;

    /// <summary>Tweens still running.</summary>
    public int Count
    {
        get
        {
            // Killed tweens stay listed until a pass removes them, so the list sizes would
            // overcount.
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (_running[i].IsActive) n++;
            for (int i = 0; i < _started.Count; i++) if (_started[i].IsActive) n++;
            return n;
        }
    }

    internal void Start(Tween tween)
    {
        KillSame(_running, tween);
        KillSame(_started, tween);
        // A completion handler can start a tween mid-pass; held back here, it gets its first dt in
        // the next pass, not this one.
        if (_advancing) _started.Add(tween);
        else _running.Add(tween);
    }

    private static void KillSame(List<Tween> list, Tween tween)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && ReferenceEquals(t.Target, tween.Target) && t.Kind == tween.Kind) t.IsActive = false;
        }
    }

    public void LateFrame(float dt)
    {
        _advancing = true;
        try
        {
            for (int i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (!t.IsActive) continue;
                if (t.Target.IsDestroyed || t.Target.GameObject.IsDestroyed)
                {
                    t.IsActive = false;
                    continue;
                }
                t.Elapsed += dt;
                // A zero duration finishes at once instead of dividing by zero; 0.5 s of 2 s gives
                // 0.25, and overshoot clamps to 1.
                float k = t.Duration <= 0f ? 1f : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
                t.Apply(k);
                if (k < 1f) continue;
                t.IsActive = false;
                t.IsComplete = true;
                // A throwing handler is logged here so the remaining tweens still advance.
                try { t.OnComplete?.Invoke(); }
                catch (Exception e) { Log.Error($"Tween completion on '{t.Target.Name}' failed: {e}"); }
            }
        }
        finally
        {
            _advancing = false;
        }
        _running.RemoveAll(static t => !t.IsActive);
        if (_started.Count > 0)
        {
            _running.AddRange(_started);
            _started.Clear();
        }
    }

    public void Reset()
    {
        _running.Clear();
        _started.Clear();
        _advancing = false;
    }
}
