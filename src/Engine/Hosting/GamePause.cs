using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// The game's pause, outside any game state: while <see cref="IsPaused"/> holds, the loop's frames read input, run the
/// UI pass and <see cref="WhilePaused"/>, and draw, but advance no clock: no fixed step, no start or update, no
/// delayed operation, coroutine or tween, and sounds already playing hold where they are. A change takes effect from
/// the next frame, so a frame is always wholly paused or wholly played. Main thread only.
/// </summary>
public static class GamePause
{
    private static bool _paused;

    /// <summary>True while the game is paused.</summary>
    public static bool IsPaused => _paused;

    /// <summary>Raised after every change with the new value (hosts record it; the audio holds and goes on with it).</summary>
    public static event Action<bool>? Changed;

    /// <summary>Raised once in every paused frame, after the UI pass: the pause screen reads its keys here.</summary>
    public static event Action? WhilePaused;

    /// <summary>Pauses or resumes; setting the current value again does nothing.</summary>
    public static void Set(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        Engine.Audio.Audio.SetPaused(paused);
        Log.Info(paused ? "Game paused." : "Game resumed.");
        Changed?.Invoke(paused);
    }

    internal static void RunPausedFrame()
    {
        try { WhilePaused?.Invoke(); }
        catch (Exception e) { Log.Error($"A pause handler failed: {e}"); }
    }

    /// <summary>Not paused, no listeners (tests, a fresh host).</summary>
    internal static void Reset()
    {
        _paused = false;
        Changed = null;
        WhilePaused = null;
    }
}
