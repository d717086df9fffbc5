using System.Collections;

namespace Engine.Core;

/// <summary>The scheduler's bookkeeping of one running routine; reused once the routine ends.</summary>
internal sealed class CoroutineRun
{
    public readonly Stack<IEnumerator> Frames = new();
    public Component Owner = null!;
    public int ResumeFrame;
    public float ResumeGameTime;
    public double ResumeRealTime;
    public Coroutine WaitingFor;
    public bool IsDone;

    /// <summary>Bumped at each reuse, so handles of the earlier routine read done.</summary>
    public int Generation;
}
