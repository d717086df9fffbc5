using System.Diagnostics;

namespace Playtest.Fuzz;

/// <summary>
/// Runs each case on one worker thread of its own (a deep stack, so deep nesting is the reader's to refuse, not the
/// thread's), timing it and counting what it allocates; a case past the time limit stops the whole run as a hang.
/// </summary>
internal sealed class FuzzRunner : IDisposable
{
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private Func<FuzzVerdict>? _work;
    private FuzzVerdict _verdict;
    private Exception? _error;
    private long _ticks;
    private long _bytes;
    private bool _stop;

    public FuzzRunner()
    {
        _thread = new Thread(Loop, 256 << 20) { IsBackground = true, Name = "fuzz case" };
        _thread.Start();
    }

    /// <summary>Runs work; null when it did not finish within limit (the thread is then lost, so stop).</summary>
    public (FuzzVerdict Verdict, Exception? Error, double Ms, long Bytes)? Run(Func<FuzzVerdict> work, TimeSpan limit)
    {
        _work = work;
        _go.Release();
        if (!_done.Wait(limit)) return null;
        return (_verdict, _error, _ticks * 1000.0 / Stopwatch.Frequency, _bytes);
    }

    private void Loop()
    {
        while (true)
        {
            _go.Wait();
            if (_stop) return;
            _error = null;
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            try
            {
                _verdict = _work!();
            }
            catch (Exception e)
            {
                _error = e;
            }
            _ticks = Stopwatch.GetTimestamp() - t;
            _bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            _done.Release();
        }
    }

    public void Dispose()
    {
        _stop = true;
        _go.Release();
    }
}
