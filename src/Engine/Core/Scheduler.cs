using System.Collections;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deferred work of the main thread: invokes by method name, coroutines, next-frame callbacks and
/// game-time or real-time delays. All of it runs in the loop's deferred-work pass, after the updates.
/// Entries are pooled, so steady-state scheduling allocates nothing of its own.
/// </summary>
public static class Scheduler
{
    private sealed class Timed
    {
        public Component? Target;
        public MethodInfo? Method;
        public string? Name;
        public Action? Callback;
        public int Frame;
        public float DueGame;
        public double DueReal;
        public bool Real;
        public bool Cancelled;
    }

    private static readonly List<Timed> _timed = new();
    private static readonly Stack<Timed> _timedPool = new();
    private static readonly List<Coroutine> _coroutines = new();
    private static readonly Predicate<Timed> _timedDone = static t =>
    {
        if (!t.Cancelled) return false;
        t.Target = null; t.Method = null; t.Name = null; t.Callback = null;
        _timedPool.Push(t);
        return true;
    };
    private static readonly Stack<Coroutine> _coroutinePool = new();
    private static readonly Predicate<Coroutine> _coroutineDone = static c =>
    {
        if (!c.IsDone) return false;
        if (c.Pooled) Recycle(c);
        return true;
    };
    private static MainThreadContext? _context;
    private static bool _running;

    /// <summary>The first frame whose deferred-work pass counts as "later": inside a frame the next one, between frames the coming one.</summary>
    private static int NextPassFrame => Time.InFrame ? Time.FrameCount + 1 : Time.FrameCount;

    internal static int PendingCount => _timed.Count + _coroutines.Count;

    internal static void Invoke(Component target, string methodName, float seconds)
    {
        MethodInfo? m = target.Info.FindMethod(methodName);
        if (m == null)
        {
            Log.Warning($"Invoke: {target.GetType().Name} has no parameterless method '{methodName}'; nothing will run.");
            return;
        }
        var t = Rent();
        t.Target = target;
        t.Method = m;
        t.Name = methodName;
        t.DueGame = Time.TimeSinceStart + MathF.Max(0f, seconds);
        _timed.Add(t);
    }

    internal static void CancelInvoke(Component target, string? methodName)
    {
        for (int i = 0; i < _timed.Count; i++)
        {
            var t = _timed[i];
            if (t.Target == target && t.Method != null && (methodName == null || t.Name == methodName)) t.Cancelled = true;
        }
    }

    internal static bool IsInvoking(Component target, string methodName)
    {
        for (int i = 0; i < _timed.Count; i++)
        {
            var t = _timed[i];
            if (!t.Cancelled && t.Target == target && t.Name == methodName) return true;
        }
        return false;
    }

    /// <summary>Runs callback in the deferred-work pass of the next frame.</summary>
    public static void NextFrame(Action callback)
    {
        var t = Rent();
        t.Callback = callback;
        t.Frame = NextPassFrame;
        t.DueGame = float.NegativeInfinity;
        _timed.Add(t);
    }

    /// <summary>Runs callback once the given whole milliseconds of real time have passed (never in the current pass).</summary>
    public static void AfterRealtime(int milliseconds, Action callback)
    {
        var t = Rent();
        t.Callback = callback;
        t.Real = true;
        t.Frame = NextPassFrame;
        t.DueReal = Time.RealtimeSinceStartup + Math.Max(0, milliseconds) / 1000.0;
        _timed.Add(t);
    }

    /// <summary>Runs callback once seconds of game time have passed.</summary>
    public static void AfterGameTime(float seconds, Action callback)
    {
        var t = Rent();
        t.Callback = callback;
        t.DueGame = Time.TimeSinceStart + MathF.Max(0f, seconds);
        _timed.Add(t);
    }

    /// <summary>await this to resume on the main thread in the next frame.</summary>
    public static FrameAwaitable NextFrame() => new(-1);

    /// <summary>await this to resume on the main thread once the given real milliseconds have passed.</summary>
    public static FrameAwaitable DelayRealtime(int milliseconds) => new(Math.Max(0, milliseconds));

    internal static Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine { Owner = owner };
        Start(co, routine);
        return co;
    }

    /// <summary>A coroutine whose handle never leaves the scheduler, so its bookkeeping goes back to a pool when it ends.</summary>
    internal static void StartPooledCoroutine(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = _coroutinePool.Count > 0 ? _coroutinePool.Pop() : new Coroutine { Pooled = true };
        co.Owner = owner;
        // One never listed goes straight back; a listed one goes back when the pass drops it.
        if (!Start(co, routine)) Recycle(co);
    }

    /// <summary>Runs co's routine up to its first yield; false when its owner is inactive and it was never listed.</summary>
    private static bool Start(Coroutine co, IEnumerator routine)
    {
        Component owner = co.Owner;
        co.Frames.Push(routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Coroutine not started: '{owner.Name}' is inactive.");
            co.IsDone = true;
            return false;
        }
        _coroutines.Add(co);
        Step(co);
        return true;
    }

    private static void Recycle(Coroutine co)
    {
        co.Frames.Clear();
        co.Owner = null!;
        co.WaitingFor = null;
        co.ResumeFrame = 0;
        co.ResumeGameTime = 0f;
        co.ResumeRealTime = 0d;
        co.IsDone = false;
        _coroutinePool.Push(co);
    }

    internal static void StopCoroutine(Coroutine? co)
    {
        if (co != null) co.IsDone = true;
    }

    internal static void StopCoroutinesOf(Component owner)
    {
        for (int i = 0; i < _coroutines.Count; i++)
            if (_coroutines[i].Owner == owner) _coroutines[i].IsDone = true;
    }

    /// <summary>Drops every invoke and coroutine of a component being destroyed.</summary>
    internal static void ForgetComponent(Component c)
    {
        CancelInvoke(c, null);
        StopCoroutinesOf(c);
    }

    /// <summary>The deferred-work pass: due invokes and callbacks, then coroutines, then posted work.</summary>
    internal static void RunFrame()
    {
        if (_running) return;
        _running = true;
        try
        {
            int frame = Time.FrameCount;
            float now = Time.TimeSinceStart;
            double real = Time.RealtimeSinceStartup;
            int count = _timed.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _timed[i];
                if (t.Cancelled || frame < t.Frame) continue;
                if (t.Real ? real < t.DueReal : now < t.DueGame) continue;
                t.Cancelled = true;
                Run(t);
            }
            _timed.RemoveAll(_timedDone);

            count = _coroutines.Count;
            for (int i = 0; i < count; i++)
            {
                var co = _coroutines[i];
                if (co.IsDone || frame < co.ResumeFrame) continue;
                if (now < co.ResumeGameTime || real < co.ResumeRealTime) continue;
                if (co.WaitingFor != null && !co.WaitingFor.IsDone) continue;
                Step(co);
            }
            _coroutines.RemoveAll(_coroutineDone);
            _context?.Pump();
        }
        finally
        {
            _running = false;
        }
    }

    private static void Run(Timed t)
    {
        try
        {
            if (t.Callback != null) t.Callback();
            else if (t.Target != null && !t.Target.IsDestroyed) t.Method!.Invoke(t.Target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Error($"{t.Target?.GetType().Name}.{t.Name} (invoked) failed: {e.InnerException}");
        }
        catch (Exception e)
        {
            Log.Error($"Deferred callback failed: {e}");
        }
    }

    private static void Step(Coroutine co)
    {
        co.WaitingFor = null;
        co.ResumeGameTime = float.NegativeInfinity;
        co.ResumeRealTime = double.NegativeInfinity;
        co.ResumeFrame = NextPassFrame;
        while (co.Frames.Count > 0)
        {
            var top = co.Frames.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Coroutine on '{co.Owner.Name}' ({co.Owner.GetType().Name}) failed: {e}");
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;
            if (!more)
            {
                co.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    co.ResumeGameTime = Time.TimeSinceStart + w.Seconds;
                    return;
                case WaitForRealSeconds r:
                    co.ResumeRealTime = Time.RealtimeSinceStartup + r.Seconds;
                    return;
                case Coroutine other:
                    co.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    co.Frames.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        co.IsDone = true;
    }

    private static Timed Rent()
    {
        var t = _timedPool.Count > 0 ? _timedPool.Pop() : new Timed();
        t.Target = null; t.Method = null; t.Name = null; t.Callback = null;
        t.Frame = 0; t.DueGame = 0; t.DueReal = 0; t.Real = false; t.Cancelled = false;
        return t;
    }

    /// <summary>Installs the main-thread context on the calling thread (the hosts do this).</summary>
    internal static void InstallContext()
    {
        _context ??= new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    internal static void Reset()
    {
        _timed.Clear();
        _coroutines.Clear();
        _running = false;
    }
}
