using System.Collections;

namespace Engine.Core;

/// <summary>A running routine started by <see cref="Component.StartCoroutine"/>. Yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Component Owner = null!;
    internal int ResumeFrame;
    internal float ResumeGameTime;
    internal double ResumeRealTime;
    internal Coroutine? WaitingFor;
    /// <summary>Started with <see cref="Component.StartPooledCoroutine"/>: reused once it ends.</summary>
    internal bool Pooled;

    internal Coroutine() { }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
