using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Playtest.Autoplay;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;

namespace Playtest.Verbs;

/// <summary>
/// Plays whole runs headless on one host, so progress carries from run to run:
/// run --runs N --seed S [--driver skilled|rush|idle|screen] [--data-dir DIR] [--level E] [--max-seconds T] [--trace] [--linger].
/// --driver picks who plays the player's side (default skilled).
/// --trace writes what the driver does to stderr; --linger waits out one kill window on every roulette.
/// Run i (from 0) is seeded with S + i where its scene loads. One JSON line per run, then a summary line.
/// --hold-after-win writes the first run won in the battle and then waits, on the win screen, until the process is killed
/// (the crash tests kill it there, before any button).
/// </summary>
internal static class RunVerb
{
    public static int Run(Options opts)
    {
        int runs = opts.Int("runs", 1);
        int seed = opts.Int("seed", 1);
        int level = opts.Int("level", -1);
        float maxSeconds = opts.Float("max-seconds", 240f);
        bool trace = opts.Flag("trace");
        bool linger = opts.Flag("linger");
        bool hold = opts.Flag("hold-after-win");
        string driverName = opts.String("driver", "skilled");
        if (!RaceDrivers.TryParse(driverName, out DriverKind driver))
        {
            Console.Error.WriteLine($"run: unknown --driver '{driverName}'; expected one of {RaceDrivers.Names}.");
            return 2;
        }
        string? dataDir = opts.String("data-dir", "");
        bool ownFolder = dataDir.Length == 0;
        if (ownFolder) dataDir = Path.Combine(Path.GetTempPath(), "tabrel-playtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);

        var (host, analytics) = RunSession.PrepareHeadless(dataDir);
        if (level >= 0) SaveExtension.Save(new PlayerData { earnedLevel = level }, PlayerDataInstaller.saveKey);

        var wall = Stopwatch.StartNew();
        int wins = 0, losses = 0, ties = 0, timeouts = 0, exceptions = 0, battles = 0;
        var session = new RunSession(host, analytics, maxSeconds, trace, linger, driver);
        try
        {
            session.Begin(seed);
            for (int i = 0; i < runs; i++)
            {
                RunResult r = session.Play(i + 1);
                if (hold && r.Outcome == "Win" && r.End == "battle")
                {
                    Console.WriteLine(r.ToJson());
                    Console.Out.Flush();
                    Thread.Sleep(Timeout.Infinite);
                }
                session.Close(r, i + 1 < runs ? seed + i + 1 : null);
                switch (r.Outcome)
                {
                    case "Win": wins++; break;
                    case "Lose": losses++; break;
                    case "Tie": ties++; break;
                    default: timeouts++; break;
                }
                if (r.Exception != null) exceptions++;
                if (r.FightersAtStart != null) battles++;
                Console.WriteLine(r.ToJson());
            }
        }
        finally
        {
            PlayerPrefs.Unload();
            if (ownFolder)
            {
                try { Directory.Delete(dataDir, recursive: true); }
                catch (IOException) { }
            }
        }
        double seconds = wall.Elapsed.TotalSeconds;
        double sim = session.Frames * (double)RunSession.FrameSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"summary\":{{\"driver\":\"{RaceDrivers.Name(driver)}\",\"runs\":{runs},\"battles\":{battles},\"wins\":{wins},\"losses\":{losses},\"ties\":{ties},\"timeouts\":{timeouts},\"exceptions\":{exceptions},\"framesSimulated\":{session.Frames},\"wallSeconds\":{seconds:0.0},\"simSpeed\":{sim / Math.Max(seconds, 1e-6):0.0}}}}}"));
        return 0;
    }
}
