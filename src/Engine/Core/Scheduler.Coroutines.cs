/*
 * Runs coroutines as pooled run records, each holding a stack of enumerators and the conditions
 * for its next step. Starting one steps it at once, and later passes of RunCoroutines step it
 * again when its frame, time and awaited-coroutine conditions all hold. Finishing, failing or
 * being stopped only sets IsDone; the record stays listed until the sweep that ends a pass
 * recycles it.
 */
using System.Collections;

namespace Engine.Core;

public static partial class Scheduler
{
    private static readonly List<CoroutineRun> _coroutines = new();
    private static readonly Stack<CoroutineRun> _coroutinePool = new();
    /// <summary>
    /// Recycles as a side effect of the test, so it relies on RemoveAll asking once per entry.
    /// </summary>
    private static readonly Predicate<CoroutineRun> _coroutineDone = static c =>
    {
        if (!c.IsDone) return false;
        Recycle(c);
        return true;
    };

    /// <summary>Runs routine up to its first yield now; its bookkeeping comes from a pool and goes back when it ends.</summary>
    internal static Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Coroutine not started: '{owner.Name}' is inactive.");
            return default;
        }
        var co = _coroutinePool.Count > 0 ? _coroutinePool.Pop() : new CoroutineRun();
        co.Owner = owner;
        co.Frames.Push(routine);
        var handle = new Coroutine(co);
        // Listed before the first step, so a StopCoroutinesOf call made inside that step finds it.
        _coroutines.Add(co);
        Step(co);
        return handle;
    }

    private static void Recycle(CoroutineRun co)
    {
        // Changes with each reuse, so a record's earlier and later uses differ in number.
        co.Generation++;
        co.Frames.Clear();
        co.Owner = null!;
        co.WaitingFor = default;
        co.ResumeFrame = 0;
        co.ResumeGameTime = 0f;
        co.ResumeRealTime = 0d;
        co.IsDone = false;
        _coroutinePool.Push(co);
    }

    internal static void StopCoroutine(Coroutine? co)
    {
        if (co?.Run is { } run) run.IsDone = true;
    }

    internal static void StopCoroutinesOf(Component owner)
    {
        for (int i = 0; i < _coroutines.Count; i++)
            if (ReferenceEquals(_coroutines[i].Owner, owner)) _coroutines[i].IsDone = true;
    }

    private static void RunCoroutines(int frame, float now, double real)
    {
        // Coroutines started during the pass are appended past this count; they already took their
        // first step in StartCoroutine.
        int count = _coroutines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _coroutines[i];
            if (co.IsDone || frame < co.ResumeFrame) continue;
            if (now < co.ResumeGameTime || real < co.ResumeRealTime) continue;
            if (!co.WaitingFor.IsDone) continue;
            Step(co);
        }
        _coroutines.RemoveAll(_coroutineDone);
    }

    private static void Step(CoroutineRun co)
    {
        co.WaitingFor = default;
        // Negative infinity lets both time checks pass unless the yield below sets a time.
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
            // The routine may have stopped itself, or its owner's coroutines, during MoveNext.
            if (co.IsDone) return;
            if (!more)
            {
                co.Frames.Pop();
                // The enclosing routine resumes in this same call, without waiting a frame.
                continue;
            }
            switch (top.Current)
            {
                case WaitForSeconds w:
                    // Yielding 0.5 seconds at game time 2.0 resumes in the first pass whose time
                    // is at least 2.5.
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
                    // A nested routine starts immediately; its parent waits beneath it on the
                    // stack.
                    continue;
                default:
                    return;
            }
        }
        co.IsDone = true;
    }

    private static void ResetCoroutines()
    {
        for (int i = 0; i < _coroutines.Count; i++) Recycle(_coroutines[i]);
        _coroutines.Clear();
    }
}
