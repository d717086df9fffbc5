/*
 * Queues a component's method by name as a pooled entry in the shared _timed list. RunFrame runs
 * it once game time reaches DueGame, then recycles it. Cancelling only marks entries, and that
 * same pass later removes them.
 */
using System.Reflection;

namespace Engine.Core;

public static partial class Scheduler
{
    /// <summary>A component's parameterless method, run by name when due.</summary>
    private sealed class InvokeCall : Timed
    {
        private static readonly Stack<InvokeCall> _pool = new();

        public MethodInfo Method = null!;
        public string Name = "";

        public static InvokeCall Rent() => _pool.Count > 0 ? _pool.Pop() : new InvokeCall();

        public override void Run()
        {
            if (Owner is not Component target || target.IsDestroyed) return;
            try
            {
                Method.Invoke(target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Reflection wraps whatever the method throws, so the inner exception is logged,
                // with the method's name.
                Log.Error($"{target.GetType().Name}.{Name} (invoked) failed: {e.InnerException}");
            }
        }

        public override void Recycle()
        {
            // Also resets Cancelled; a reused entry still marked would be discarded without
            // running.
            Clear();
            Method = null!;
            Name = "";
            _pool.Push(this);
        }
    }

    internal static void Invoke(Component target, string methodName, float seconds)
    {
        MethodInfo? m = target.Info.FindMethod(methodName);
        if (m == null)
        {
            Log.Warning($"Invoke: {target.GetType().Name} has no parameterless method '{methodName}'; nothing will run.");
            return;
        }
        var t = InvokeCall.Rent();
        t.Owner = target;
        t.Method = m;
        t.Name = methodName;
        // Frame stays 0, so only time holds the call back: at time 10, a delay of -2 gives 10, due
        // in this frame's pass if that has not begun.
        t.DueGame = Time.TimeSinceStart + MathF.Max(0f, seconds);
        _timed.Add(t);
    }

    internal static void CancelInvoke(Component target, string? methodName)
    {
        for (int i = 0; i < _timed.Count; i++)
        {
            // Marked rather than removed, because RunFrame may be walking the list by index. A
            // null name matches all the target's invokes.
            if (_timed[i] is InvokeCall t && ReferenceEquals(t.Owner, target) && (methodName == null || t.Name == methodName))
                t.Cancelled = true;
        }
    }

    internal static bool IsInvoking(Component target, string methodName)
    {
        for (int i = 0; i < _timed.Count; i++)
        {
            // RunFrame marks an entry before running it, so a method asking about itself gets
            // false unless it is queued again.
            if (_timed[i] is InvokeCall t && !t.Cancelled && ReferenceEquals(t.Owner, target) && t.Name == methodName) return true;
        }
        return false;
    }
}
