namespace Engine.Core;

public static partial class Scheduler
{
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
            // Destroyed, or asked to be at the end of this frame: the call belongs to what is going.
            if (Owner is { } owner && !Object.IsAlive(owner)) return;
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

    /// <summary>
    /// Runs callback(state) in the deferred-work pass of the next frame, unless owner is destroyed by then (a null
    /// owner is the process: only a reset drops the call). Pass a static lambda: the entry is pooled, so nothing is
    /// allocated once the pool has grown.
    /// </summary>
    public static void NextFrame<T>(Object? owner, T state, Action<T> callback)
    {
        var t = Rent(owner, state, callback);
        t.Frame = NextPassFrame;
        t.DueGame = float.NegativeInfinity;
        _timed.Add(t);
    }

    /// <summary>
    /// Runs callback(state) once the given whole milliseconds of real time have passed (never in the current pass),
    /// unless owner is destroyed by then. Pooled like <see cref="NextFrame{T}"/>.
    /// </summary>
    public static void AfterRealtime<T>(Object? owner, int milliseconds, T state, Action<T> callback)
    {
        var t = Rent(owner, state, callback);
        t.Real = true;
        t.Frame = NextPassFrame;
        t.DueReal = Time.RealtimeSinceStartup + Math.Max(0, milliseconds) / 1000.0;
        _timed.Add(t);
    }

    /// <summary>
    /// Runs callback(state) once seconds of game time have passed, unless owner is destroyed by then. Pooled like
    /// <see cref="NextFrame{T}"/>.
    /// </summary>
    public static void AfterGameTime<T>(Object? owner, float seconds, T state, Action<T> callback)
    {
        var t = Rent(owner, state, callback);
        t.DueGame = Time.TimeSinceStart + (float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds));
        _timed.Add(t);
    }

    /// <summary>
    /// Runs callback(state) once seconds of game time have passed, never in the current pass. With an owner it is
    /// cancelled when the owner is destroyed. Pass a static lambda: the entry is pooled, so nothing is allocated.
    /// </summary>
    internal static void Schedule<T>(Component? owner, float seconds, T state, Action<T> callback)
    {
        var t = Rent(owner, state, callback);
        t.Frame = NextPassFrame;
        t.DueGame = Time.TimeSinceStart + (float.IsNaN(seconds) ? 0f : MathF.Max(0f, seconds));
        _timed.Add(t);
    }

    private static StateCall<T> Rent<T>(Object? owner, T state, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = StateCall<T>.Rent();
        t.Owner = owner;
        t.State = state;
        t.Action = callback;
        return t;
    }
}
