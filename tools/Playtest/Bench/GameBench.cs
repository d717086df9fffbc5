using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib.Hosting;
using Engine.Storage;
using Playtest.Autoplay;
using Playtest.Verbs;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;

namespace Playtest.Bench;

/// <summary>
/// The game's figures in one JSON object: frame cost over whole autoplay races (physics apart), steady-state
/// allocation, first frame of the window against a bare Raylib window and headless (fresh processes, median, in turns),
/// gen-0 collections and bytes allocated over a run (the new scene's first frame, the menu, the race and its battle)
/// and over the race and its battle alone (goal 0), restart from the button, peak resident memory, and a 1,000 v 1,000
/// battle.
/// bench game [--runs N] [--warmup-runs N] [--seed S] [--processes N] [--fighters N] [--by-run]
/// </summary>
internal static class GameBench
{
    public static int Run(Options opts)
    {
        int runs = opts.Int("runs");
        int warmupRuns = opts.Int("warmup-runs");
        int seed = opts.Int("seed");
        int processes = opts.Int("processes");
        int fighters = opts.Int("fighters");
        bool byRun = opts.Flag("by-run");
        string dataDir = Path.Combine(Path.GetTempPath(), "tabrel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var ci = CultureInfo.InvariantCulture;
        var json = new StringBuilder("{\"bench\":\"game\"");
        try
        {
            // Child processes first, while this process is idle.
            double? game = null, bare = null;
            if (DesktopHost.DisplayAvailable)
            {
                var gameMs = new List<double>();
                var bareMs = new List<double>();
                for (int i = 0; i < processes; i++)
                {
                    gameMs.Add(FreshProcessMs(dataDir, "game"));
                    bareMs.Add(FreshProcessMs(dataDir, "bare"));
                }
                game = Median(gameMs);
                bare = Median(bareMs);
            }
            var headless = new List<double>();
            for (int i = 0; i < processes; i++) headless.Add(FreshProcessMs(dataDir, "headless"));

            FrameProbe probe = PlayRaces(dataDir, seed, warmupRuns, runs, out RunAllocations allocations);
            double peakRss = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
            BattleBench.Result battle = BattleBench.Run(fighters);

            var frames = probe.FrameUs.ToArray();
            var physics = probe.PhysicsUs.ToArray();
            Array.Sort(frames);
            Array.Sort(physics);
            json.Append(ci, $",\"usPerFrameMedian\":{frames[frames.Length / 2]:0.0},\"usPerFrameP99\":{frames[(int)(frames.Length * 0.99)]:0.0}");
            json.Append(ci, $",\"physicsUsPerFrameMedian\":{physics[physics.Length / 2]:0.0}");
            json.Append(ci, $",\"allocBytesPerFrame\":{probe.SteadyBytes / (double)Math.Max(1, probe.SteadyFrames):0.##}");
            json.Append(ci, $",\"gcCountPerRun\":{allocations.Gen0.Average():0.##},\"gcCountPerRunMax\":{allocations.Gen0.Max()},\"allocKbPerRun\":{allocations.Bytes.Average() / 1024:0.#}");
            json.Append(ci, $",\"raceGcCountPerRun\":{allocations.RaceGen0.Average():0.##},\"raceAllocKbPerRun\":{allocations.RaceBytes.Average() / 1024:0.#}");
            if (game is { } g && bare is { } b) json.Append(ci, $",\"firstFrameMsWindow\":{g:0},\"bareFirstFrameMsWindow\":{b:0}");
            json.Append(ci, $",\"firstFrameMsHeadless\":{Median(headless):0}");
            json.Append(ci, $",\"restartMs\":{Median(probe.RestartMs):0.00}");
            json.Append(ci, $",\"peakRssMb\":{peakRss:0}");
            json.Append(ci, $",\"battle1000MsPerFrame\":{battle.MsPerFrame:0.00}");
            json.Append(ci, $",\"frames\":{frames.Length},\"restarts\":{probe.RestartMs.Count},\"battleFrames\":{battle.Frames},\"battleRemoved\":{battle.Removed}");
            if (byRun)
            {
                json.Append(",\"steadyBytesByRun\":[");
                json.AppendJoin(',', probe.SteadyByRun.Select(r => string.Create(ci, $"[{r.Run},{r.Bytes},{r.Frames}]")));
                json.Append(']');
            }
            json.Append('}');
            Console.WriteLine(json.ToString());
            return 0;
        }
        finally
        {
            PlayerPrefs.Unload();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Starts a child in the given mode and times it from the start to its first-frame line.</summary>
    private static double FreshProcessMs(string dataDir, string mode)
    {
        ProcessStartInfo info = SelfProcess.StartInfo(dataDir, "first-frame", "--mode", mode);
        // The clock starts before the process does, so creating the process and starting its
        // runtime are part of the figure.
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(info) ?? throw new InvalidOperationException("could not start the child process");
        // Error output is read and dropped, because a child that fills an unread pipe would block
        // and never reach its first frame.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && line != FirstFrameVerb.Line)
        {
        }
        // The time is taken before the rest of the output is drained and the child has exited, so
        // its shutdown isn't counted. A null line means the output ended without the marker, which
        // is reported with the exit code.
        double ms = clock.Elapsed.TotalMilliseconds;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (line == null) throw new InvalidOperationException($"the {mode} child exited with {p.ExitCode} before its first frame");
        return ms;
    }

    /// <summary>Gen-0 collections and bytes allocated by each measured run, whole and in its race and battle alone.</summary>
    private readonly record struct RunAllocations(int[] Gen0, long[] Bytes, int[] RaceGen0, long[] RaceBytes);

    /// <summary>Plays the measured runs, noting what each allocates.</summary>
    private static FrameProbe PlayRaces(string dataDir, int seed, int warmupRuns, int runs, out RunAllocations allocations)
    {
        var (host, analytics) = RunSession.PrepareHeadless(dataDir);

        var warm = new RunSession(host, analytics, 240f, trace: false, linger: false);
        warm.Begin(seed);
        for (int i = 0; i < warmupRuns; i++) warm.Close(warm.Play(i + 1), seed + i + 1);
        warm.Dispose();

        var probe = new FrameProbe();
        var session = new RunSession(host, analytics, 240f, trace: false, linger: false) { Probe = probe };
        int n = Math.Max(1, runs);
        allocations = new RunAllocations(new int[n], new long[n], new int[n], new long[n]);
        for (int i = 0; i < runs; i++)
        {
            // A run is the menu, the race and its battle; the restart that follows is Close's and is not counted.
            int gen0 = GC.CollectionCount(0), raceGen0 = probe.RaceGen0;
            long bytes = GC.GetAllocatedBytesForCurrentThread(), raceBytes = probe.RaceBytes;
            RunResult r = session.Play(warmupRuns + i + 1);
            allocations.Gen0[i] = GC.CollectionCount(0) - gen0;
            allocations.Bytes[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocations.RaceGen0[i] = probe.RaceGen0 - raceGen0;
            allocations.RaceBytes[i] = probe.RaceBytes - raceBytes;
            if (r.Exception != null) Console.Error.WriteLine($"run {r.Run}: {r.Exception}");
            session.Close(r, seed + warmupRuns + i + 1);
        }
        session.Dispose();
        return probe;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An even count averages the middle two:
    /// 1, 2, 3, 10 gives 2.5. No values give NaN.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        double[] v = values.ToArray();
        if (v.Length == 0) return double.NaN;
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
