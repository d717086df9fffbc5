using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;

namespace Playtest.Bench;

/// <summary>
/// Frame cost of the bare loop: 2,000 objects with an Update and 500 with a FixedUpdate, 10,000 headless frames
/// after a warm-up of at least 600 frames and one second. Prints one JSON object.
/// </summary>
internal static class EngineBench
{
    private sealed class Updater : Component
    {
        public float Value;

        protected internal override void Update() => Value += Time.DeltaTime;
    }

    private sealed class Stepper : Component
    {
        public float Value;

        protected internal override void FixedUpdate() => Value += Time.DeltaTime;
    }

    public static int Run(Options opts)
    {
        int frames = opts.Int("frames");
        Log.ToConsole = false;
        Tabrel.GameRuntime.Reset();
        var host = new HeadlessHost();
        host.Start(() =>
        {
            for (int i = 0; i < 2000; i++) new GameObject("u" + i).AddComponent<Updater>();
            for (int i = 0; i < 500; i++) new GameObject("f" + i).AddComponent<Stepper>();
        }, name: "bench");
        // 600 frames take a few milliseconds, well inside the runtime's 100 ms wait before it optimises hot methods,
        // so the measured frames would straddle that switch and the median would tell which side most fell on.
        // Warm up for a second as well, so the optimised code is what is measured.
        var warm = Stopwatch.StartNew();
        host.RunFrames(600);
        while (warm.ElapsedMilliseconds < 1000) host.RunFrames(100);

        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci,
            $"{{\"bench\":\"engine\",\"usPerFrameMedian\":{times[frames / 2]:0.0},\"usPerFrameP99\":{times[(int)(frames * 0.99)]:0.0},\"allocBytesPerFrame\":{allocated / (double)frames:0.##}}}"));
        return 0;
    }
}
