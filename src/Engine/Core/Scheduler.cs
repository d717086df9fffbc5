namespace Engine.Core;

/// <summary>
/// Deferred work of the main thread: invokes by method name, coroutines, delayed calls and next-frame or real-time
/// callbacks. All of it runs in the loop's deferred-work pass, after the updates. Entries and coroutine runs are
/// pooled, so steady-state scheduling allocates nothing of its own. Split by job: invokes by name, timed calls,
/// coroutines.
/// </summary>
public static partial class Scheduler
{
    /// <summary>One pending timed entry: due at a frame and a game or real time, then run once.</summary>
    private abstract class Timed
    {
        /// <summary>The object the call belongs to: once it is destroyed the call never runs.</summary>
        public Object? Owner;
        public int Frame;
        public float DueGame;
        public double DueReal;
        public bool Real;
        public bool Cancelled;

        public abstract void Run();

        /// <summary>Drops what the entry holds and puts it back in its pool.</summary>
        public abstract void Recycle();

        protected void Clear()
        {
            Owner = null;
            Frame = 0;
            DueGame = 0f;
            DueReal = 0d;
            Real = false;
            Cancelled = false;
        }
    }

    private static readonly List<Timed> _timed = new();
    private static readonly Predicate<Timed> _timedDone = static t =>
    {
        if (!t.Cancelled) return false;
        t.Recycle();
        return true;
    };
    private static bool _running;

    /// <summary>The first frame whose deferred-work pass counts as "later": inside a frame the next one, between frames the coming one.</summary>
    private static int NextPassFrame => Time.InFrame ? Time.FrameCount + 1 : Time.FrameCount;

    internal static int PendingCount => _timed.Count + _coroutines.Count;

    /// <summary>Drops every invoke, delayed call and coroutine of a component being destroyed.</summary>
    internal static void ForgetComponent(Component c)
    {
        for (int i = 0; i < _timed.Count; i++)
            if (ReferenceEquals(_timed[i].Owner, c)) _timed[i].Cancelled = true;
        StopCoroutinesOf(c);
    }

    /// <summary>The deferred-work pass: due invokes and calls, then coroutines.</summary>
    internal static void RunFrame()
    {
        if (_running) return;
        _running = true;
        try
        {
            int frame = Time.FrameCount;
            float now = Time.TimeSinceStart;
            double real = Time.RealtimeSinceStartup;
            // Entries added by a callback of this pass wait for a later one.
            int count = _timed.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _timed[i];
                if (t.Cancelled || frame < t.Frame) continue;
                if (t.Real ? real < t.DueReal : now < t.DueGame) continue;
                t.Cancelled = true;
                try { t.Run(); }
                catch (Exception e) { Log.Error($"Deferred callback failed: {e}"); }
            }
            _timed.RemoveAll(_timedDone);
            RunCoroutines(frame, now, real);
        }
        finally
        {
            _running = false;
        }
    }

    internal static void Reset()
    {
        for (int i = 0; i < _timed.Count; i++) _timed[i].Recycle();
        _timed.Clear();
        ResetCoroutines();
        _running = false;
    }
}
