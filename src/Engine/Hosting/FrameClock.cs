namespace Engine.Hosting;

/// <summary>
/// The window's frame time in whole microseconds. The desktop host measures one wall-clock interval per frame, rounds
/// it here and hands the same value to the game clock and the real-time clock, so a replay that stores the microseconds
/// gives the loop the very same float again.
/// </summary>
public static class FrameClock
{
    /// <summary>Longest frame a replay stores exactly (a longer stall counts as this long).</summary>
    public const uint MaxMicros = 10_000_000;

    public static uint ToMicros(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0d) return 0;
        double us = Math.Round(seconds * 1e6);
        return us >= MaxMicros ? MaxMicros : (uint)us;
    }

    public static float Seconds(uint micros) => micros / 1_000_000f;
}
