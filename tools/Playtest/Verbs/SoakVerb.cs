using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Playtest.Autoplay;
using Playtest.Crash;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;

namespace Playtest.Verbs;

/// <summary>
/// Many whole runs in one process, restarting through the outcome button between runs, to show nothing piles up (the
/// options and their defaults are in <see cref="VerbTable"/>).
/// Every --every runs one line with exceptions, error lines, managed memory after a full collection and live scene
/// objects; at the end the growth per run, and how much of it the framework keeps by design (its list of objects to
/// inject keeps every run's shared objects, and every run leaves one more analytics object that survives loads).
/// --kills N then kills a saving child process N times and checks the save after each kill.
/// The last line is one JSON object.
/// </summary>
internal static class SoakVerb
{
    private readonly record struct Sample(int Runs, long Bytes, int Objects, int Items);

    public static int Run(Options opts)
    {
        int runs = opts.Int("runs");
        int seed = opts.Int("seed");
        int every = Math.Max(1, opts.Int("every"));
        int kills = opts.Int("kills");
        var ci = CultureInfo.InvariantCulture;
        string dataDir = Path.Combine(Path.GetTempPath(), "tabrel-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            string soak = runs > 0 ? Soak(dataDir, runs, seed, every) : "";
            string crash = kills > 0 ? Kills(Path.Combine(dataDir, "kills"), kills, seed) : "";
            string sep = soak.Length > 0 && crash.Length > 0 ? "," : "";
            Console.WriteLine("{" + soak + sep + crash + "}");
            return 0;
        }
        finally
        {
            PlayerPrefs.Unload();
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string Soak(string dataDir, int runs, int seed, int every)
    {
        var ci = CultureInfo.InvariantCulture;
        var (host, analytics) = RunSession.PrepareHeadless(dataDir);
        using var session = new RunSession(host, analytics, 240f, trace: false, linger: false);
        // The first few error lines go to stderr, so a soak that finds some also says what they were.
        int shown = 0;
        void ShowError(LogEntry e)
        {
            if (e.Level == LogLevel.Error && shown++ < 20) Console.Error.WriteLine("error: " + e.Message);
        }
        Log.Written += ShowError;
        var wall = Stopwatch.StartNew();
        int exceptions = 0, errorLines = 0;
        var samples = new List<Sample>();
        double lastSampleAt = 0;
        session.Begin(seed);
        for (int i = 0; i < runs; i++)
        {
            RunResult r = session.Play(i + 1);
            session.Close(r, seed + i + 1);
            // The memory client would otherwise hold every run's events: this tool's queue, not the game's.
            session.ForgetEvents();
            if (r.Exception != null)
            {
                exceptions++;
                Console.Error.WriteLine($"run {i + 1}: {r.Exception}");
            }
            errorLines += r.ErrorLines;
            if ((i + 1) % every != 0 && i + 1 != runs) continue;
            // The log keeps its last 5,000 to 10,000 lines for tests to read: bounded, but a saw-tooth of up to a
            // megabyte between samples, so each sample starts from an empty capture.
            Log.ClearCapture();
            // The rate over the runs since the last sample, as well as over all: an average from the start hides runs that slow down.
            double now = wall.Elapsed.TotalSeconds;
            int since = i + 1 - (samples.Count > 0 ? samples[^1].Runs : 0);
            double recent = since / Math.Max(1e-9, now - lastSampleAt);
            lastSampleAt = now;
            var s = new Sample(i + 1, GC.GetTotalMemory(forceFullCollection: true), LiveObjects(), Bootstrap.itemsToInject.Count);
            samples.Add(s);
            Console.WriteLine(string.Create(ci,
                $"{{\"runs\":{s.Runs},\"exceptions\":{exceptions},\"errorLines\":{errorLines},\"managedBytes\":{s.Bytes},\"liveObjects\":{s.Objects},\"itemsToInject\":{s.Items},\"runsPerSecond\":{s.Runs / now:0.00},\"recentRunsPerSecond\":{recent:0.00}}}"));
        }
        // Growth from the first sample on, so the warm-up of caches and pools does not count.
        Sample first = samples[0], last = samples[^1];
        int span = Math.Max(1, last.Runs - first.Runs);
        double bytesPerRun = (last.Bytes - first.Bytes) / (double)span;
        double objectsPerRun = (last.Objects - first.Objects) / (double)span;
        double itemsPerRun = (last.Items - first.Items) / (double)span;

        // What the framework keeps by design, measured by letting it go: earlier runs' objects to inject and analytics
        // objects. Both sides are measured at the same point, with no frame between them: a frame of the menu that
        // has just loaded makes its own first-frame objects, which would be taken off the design's share.
        int keep = (int)Math.Round(itemsPerRun);
        long kept = GC.GetTotalMemory(forceFullCollection: true);
        int surviving = DropKeptByDesign(keep);
        ComponentRegistry.ApplyDestroys();
        long released = GC.GetTotalMemory(forceFullCollection: true);
        double designBytesPerRun = (kept - released) / (double)last.Runs;

        return string.Create(ci,
            $"\"soak\":{{\"runs\":{runs},\"exceptions\":{exceptions},\"errorLines\":{errorLines},\"bytesPerRun\":{bytesPerRun:0},\"objectsPerRun\":{objectsPerRun:0.###},\"itemsToInjectPerRun\":{itemsPerRun:0.###},\"keptByDesignBytesPerRun\":{designBytesPerRun:0},\"analyticsObjectsDropped\":{surviving},\"otherBytesPerRun\":{bytesPerRun - designBytesPerRun:0},\"runsPerSecond\":{runs / wall.Elapsed.TotalSeconds:0.00}}}");
    }

    /// <summary>Scene objects in every live hierarchy.</summary>
    private static int LiveObjects()
    {
        int n = 0;
        for (int i = 0; i < SceneManager.RootCount; i++) n += Count(SceneManager.GetRoot(i).Transform);
        return n;
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    /// <summary>Drops all but the newest run's objects to inject and all but the newest analytics object; returns how many of those went.</summary>
    private static int DropKeptByDesign(int perRun)
    {
        int drop = Bootstrap.itemsToInject.Count - perRun;
        if (drop > 0) Bootstrap.itemsToInject.RemoveRange(0, drop);
        List<GAInitializer> all = Object.FindObjectsOfType<GAInitializer>();
        for (int i = 0; i < all.Count - 1; i++) Object.Destroy(all[i].GameObject);
        return Math.Max(0, all.Count - 1);
    }

    private static string Kills(string dataDir, int kills, int seed)
    {
        Directory.CreateDirectory(dataDir);
        var wall = Stopwatch.StartNew();
        List<KillHarness.Kill> results = KillHarness.Run(a => SelfProcess.StartInfo(dataDir, a), dataDir, kills, seed);
        int unreadable = 0, wrong = 0, maxTemp = 0;
        foreach (KillHarness.Kill k in results)
        {
            if (k.Read == null && k.LastReported > 0) unreadable++;
            else if (!KillHarness.Holds(k)) wrong++;
            maxTemp = Math.Max(maxTemp, k.TempFiles);
        }
        KillHarness.StartOnce(a => SelfProcess.StartInfo(dataDir, a), dataDir);
        return string.Create(CultureInfo.InvariantCulture,
            $"\"kills\":{{\"kills\":{kills},\"unreadable\":{unreadable},\"notLastOrBefore\":{wrong},\"maxTempFilesAfterKill\":{maxTemp},\"tempFilesAtEnd\":{KillHarness.TempFiles(dataDir)},\"lastLevel\":{results[^1].Read ?? 0},\"seconds\":{wall.Elapsed.TotalSeconds:0.0}}}");
    }
}
