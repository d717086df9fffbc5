namespace Engine.Core;

public static partial class Scheduler
{
    /// <summary>A plain callback: next frame, after game time or after real time.</summary>
    private sealed class Callback : Timed
    {
        private static readonly Stack<Callback> _pool = new();

        public Action Action = null!;

        public static Callback Rent() => _pool.Count > 0 ? _pool.Pop() : new Callback();

        public override void Run() => Action();

        public override void Recycle()
        {
            Clear();
            Action = null!;
            _pool.Push(this);
        }
    }

    /// <summary>
    /// A callback with the state it works on, pooled per state type: with a static lambda nothing is allocated
    /// once the pool has grown.
    /// </summary>
    private sealed class StateCall<T> : Timed
    {
        private static readonly Stack<StateCall<T>> _pool = new();

        public T State = default!;
        public Action<T> Action = null!;

        public static StateCall<T> Rent() => _pool.Count > 0 ? _pool.Pop() : new StateCall<T>();

        public override void Run()
        {
            var owner = Owner;
            if (owner != null && owner.IsDestroyed) return;
            Action(State);
        }

        public override void Recycle()
        {
            Clear();
            State = default!;
            Action = null!;
            _pool.Push(this);
        }
    }

    /// <summary>Runs callback in the deferred-work pass of the next frame.</summary>
    public static void NextFrame(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Callback.Rent();
        t.Action = callback;
        t.Frame = NextPassFrame;
        t.DueGame = float.NegativeInfinity;
        _timed.Add(t);
    }

    /// <summary>Runs callback once the given whole milliseconds of real time have passed (never in the current pass).</summary>
    public static void AfterRealtime(int milliseconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Callback.Rent();
        t.Action = callback;
        t.Real = true;
        t.Frame = NextPassFrame;
        t.DueReal = Time.RealtimeSinceStartup + Math.Max(0, milliseconds) / 1000.0;
        _timed.Add(t);
    }

    /// <summary>Runs callback once seconds of game time have passed.</summary>
    public static void AfterGameTime(float seconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = Callback.Rent();
        t.Action = callback;
        t.DueGame = Time.TimeSinceStart + MathF.Max(0f, seconds);
        _timed.Add(t);
    }

    /// <summary>
    /// Runs callback(state) once seconds of game time have passed, never in the current pass. With an owner it is
    /// cancelled when the owner is destroyed. Pass a static lambda: the entry is pooled, so nothing is allocated.
    /// </summary>
    internal static void Schedule<T>(Component? owner, float seconds, T state, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = StateCall<T>.Rent();
        t.Owner = owner;
        t.State = state;
        t.Action = callback;
        t.Frame = NextPassFrame;
        t.DueGame = Time.TimeSinceStart + (float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds));
        _timed.Add(t);
    }
}
