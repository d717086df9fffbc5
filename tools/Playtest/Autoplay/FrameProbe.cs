using System.Diagnostics;

namespace Playtest.Autoplay;

/// <summary>
/// What <see cref="RunSession"/> measures frame by frame when a benchmark asks: wall time and physics time of every race
/// frame, managed bytes allocated by the loop after a race's first <see cref="SteadyAfter"/> frames, and restarts from
/// the button's frame to the end of the new scene's first frame. Only the loop is inside the measured span, not the driver.
/// </summary>
internal sealed class FrameProbe
{
    /// <summary>Race frames taken as warm-up before allocation counts as steady state.</summary>
    public const int SteadyAfter = 300;

    public readonly List<double> FrameUs = new(1 << 16);
    public readonly List<double> PhysicsUs = new(1 << 16);
    public readonly List<double> RestartMs = new(256);
    public long SteadyBytes;
    public long SteadyFrames;
    /// <summary>Bytes the loop allocated and gen-0 collections in its frames, from the race's first frame to the run's outcome.</summary>
    public long RaceBytes;
    public int RaceGen0;

    /// <summary>Managed bytes the loop allocated in steady-state frames, by race, for finding where they came from.</summary>
    public readonly List<(int Run, long Bytes, long Frames)> SteadyByRun = new();

    public static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
