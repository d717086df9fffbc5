using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Awaitable that resumes on the main thread, in the deferred-work pass of a later frame.
/// Made by <see cref="Scheduler.NextFrame()"/> and <see cref="Scheduler.DelayRealtime(int)"/>.
/// </summary>
public readonly struct FrameAwaitable
{
    private readonly int _realMilliseconds;

    internal FrameAwaitable(int realMilliseconds) => _realMilliseconds = realMilliseconds;

    public Awaiter GetAwaiter() => new(_realMilliseconds);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly int _ms;

        internal Awaiter(int ms) => _ms = ms;

        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            if (_ms < 0) Scheduler.NextFrame(continuation);
            else Scheduler.AfterRealtime(_ms, continuation);
        }

        public void GetResult() { }
    }
}
