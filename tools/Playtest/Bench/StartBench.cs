using System.Diagnostics;
using System.Globalization;
using Engine.Raylib.Hosting;

namespace Playtest.Bench;

/// <summary>
/// Start-up as a player sees it: whole processes of the published game, timed from their start to the log line of
/// the first window frame, in turns with a bare Raylib-cs program published the same way that opens the same window
/// with the same flags (tools/BareWindow). Medians of first-frame time and of peak resident memory, one JSON line.
/// Publishes both afresh into artifacts/start/BUILD, unless --game and --bare name published folders.
/// bench start [--runs N] [--build native|r2r] [--game DIR] [--bare DIR]
/// </summary>
internal static class StartBench
{
    private const int Frames = 20;

    public static int Run(Options opts)
    {
        int runs = Math.Max(1, opts.Int("runs"));
        string build = opts.String("build");
        if (build is not ("native" or "r2r"))
        {
            Console.Error.WriteLine($"bench start: --build is native or r2r, not '{build}'.");
            return 2;
        }
        if (!OperatingSystem.IsLinux() || !DesktopHost.DisplayAvailable)
        {
            Console.Error.WriteLine("bench start: needs Linux with a display (DISPLAY).");
            return 2;
        }
        string? root = RepositoryRoot();
        string gameDir = opts.String("game");
        string bareDir = opts.String("bare");
        bool given = gameDir.Length > 0 && bareDir.Length > 0;
        if (!given)
        {
            if (root == null)
            {
                Console.Error.WriteLine("bench start: no published builds and no source tree to publish them from; run, from the source tree,");
                Console.Error.WriteLine("  dotnet publish src/Game -c Release -r linux-x64 -o GAME && dotnet publish tools/BareWindow -c Release -r linux-x64 -o BARE");
                Console.Error.WriteLine("then bench start --game GAME --bare BARE");
                return 2;
            }
            // Published afresh each time, so the figures are those of the source as it is.
            gameDir = Path.Combine(root, "artifacts", "start", build, "game");
            bareDir = Path.Combine(root, "artifacts", "start", build, "bare");
            if (!Publish(root, "src/Game", gameDir, build) || !Publish(root, "tools/BareWindow", bareDir, build)) return 1;
        }
        string game = Path.Combine(gameDir, "Game"), bare = Path.Combine(bareDir, "BareWindow");
        if (!File.Exists(game) || !File.Exists(bare))
        {
            Console.Error.WriteLine($"bench start: no Game in '{gameDir}' or no BareWindow in '{bareDir}'.");
            return 2;
        }

        string flags = ((int)DesktopHost.WindowFlags(unthrottled: false)).ToString(CultureInfo.InvariantCulture);
        string dataDir = Path.Combine(Path.GetTempPath(), "tabrel-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            var gameMb = new List<double>();
            var bareMb = new List<double>();
            // One pair first to warm the file cache; then the pairs that count, in turns.
            for (int i = -1; i < runs; i++)
            {
                var g = Time(game, new[] { "--frames", Frames.ToString(CultureInfo.InvariantCulture) }, DesktopHost.FirstFrameLine, dataDir);
                var b = Time(bare, new[] { flags, "540", "960", Frames.ToString(CultureInfo.InvariantCulture) }, "first-frame", dataDir);
                if (i < 0) continue;
                gameMs.Add(g.Ms);
                gameMb.Add(g.PeakMb);
                bareMs.Add(b.Ms);
                bareMb.Add(b.PeakMb);
            }
            Console.Error.WriteLine($"bench start: {build} builds, {runs} pairs; game {gameDir}, bare {bareDir}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"bench\":\"start\",\"gameFirstFrameMs\":{Median(gameMs):0},\"bareFirstFrameMs\":{Median(bareMs):0},\"gamePeakMb\":{Median(gameMb):0},\"barePeakMb\":{Median(bareMb):0}}}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Starts the program, times it to its line and follows its peak resident memory until it exits.</summary>
    private static (double Ms, double PeakMb) Time(string program, string[] args, string line, string dataDir)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(program)!,
        };
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment[Engine.Storage.DataFolder.OverrideVariable] = dataDir;
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? read;
        while ((read = p.StandardOutput.ReadLine()) != null && !read.Contains(line, StringComparison.Ordinal))
        {
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        if (read == null)
        {
            p.WaitForExit();
            throw new InvalidOperationException($"{program} exited with {p.ExitCode} before its first frame");
        }
        Task rest = p.StandardOutput.ReadToEndAsync();
        long peakKb = 0;
        while (!p.HasExited)
        {
            peakKb = Math.Max(peakKb, PeakKb(p.Id));
            Thread.Sleep(5);
        }
        rest.Wait();
        p.WaitForExit();
        return (ms, peakKb / 1024.0);
    }

    /// <summary>VmHWM of a running process, 0 once it is gone.</summary>
    private static long PeakKb(int pid)
    {
        try
        {
            foreach (string l in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!l.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                string kb = l["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.TryParse(kb, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : 0;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static bool Publish(string root, string project, string output, string build)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        foreach (string a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-o", output }) info.ArgumentList.Add(a);
        // The other way players elsewhere get it: the runtime inside, code compiled ahead but still JIT-able.
        if (build == "r2r")
            foreach (string a in new[] { "-p:PublishAot=false", "-p:SelfContained=true", "-p:PublishReadyToRun=true" }) info.ArgumentList.Add(a);
        Console.Error.WriteLine($"bench start: dotnet {string.Join(' ', info.ArgumentList)}");
        using Process p = Process.Start(info)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        Console.Error.WriteLine(log + err.Result);
        return false;
    }

    /// <summary>The source tree this tool was built from or is run in, found by its solution file.</summary>
    private static string? RepositoryRoot()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tabrel.sln"))) return d.FullName;
        }
        return null;
    }

    private static double Median(List<double> values)
    {
        double[] v = values.ToArray();
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
