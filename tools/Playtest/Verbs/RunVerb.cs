using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Playtest.Autoplay;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Content;
using Tabrel.Content.Levels;

namespace Playtest.Verbs;

/// <summary>
/// Plays whole runs headless on one host, so progress carries from run to run (the options are in
/// <see cref="VerbTable"/>). Run i (from 0) is seeded with the seed + i where its scene loads. One JSON line per run,
/// then a summary line; the game's error lines go to stderr, one "error: " line each. When the game sets up no level
/// (level 1 itself is broken) there is nothing to play: exit code 2 after those lines.
/// --same-level plays every run on the level the first one starts at (--level, else the saved one): a win's advance is
/// set back before the next run loads, so one level's share of wins can be measured.
/// --hold-after-win writes the first run won in the battle and then waits, on the win screen, until the process is killed
/// (the crash tests kill it there, before any button).
/// </summary>
internal static class RunVerb
{
    /// <summary>Error lines of the game echoed to stderr, at most.</summary>
    private const int ShownErrors = 20;

    public static int Run(Options opts)
    {
        int runs = opts.Int("runs");
        int seed = opts.Int("seed");
        int? level = opts.OptionalInt("level");
        float maxSeconds = opts.Float("max-seconds");
        bool trace = opts.Flag("trace");
        bool linger = opts.Flag("linger");
        bool hold = opts.Flag("hold-after-win");
        bool sameLevel = opts.Flag("same-level");
        string driverName = opts.String("driver");
        if (!RaceDrivers.TryParse(driverName, out DriverKind driver))
        {
            Console.Error.WriteLine($"run: unknown --driver '{driverName}'; expected one of {RaceDrivers.Names}.");
            return 2;
        }
        string dataDir = opts.String("data-dir");
        bool ownFolder = dataDir.Length == 0;
        if (ownFolder) dataDir = Path.Combine(Path.GetTempPath(), "tabrel-playtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string levels = opts.String("levels");
        string gameLevels = LevelLibrary.Directory;
        if (levels.Length > 0) LevelLibrary.Directory = Path.GetFullPath(levels);

        int shown = 0;
        void ShowError(LogEntry e)
        {
            if (e.Level == LogLevel.Error && shown++ < ShownErrors) Console.Error.WriteLine("error: " + e.Message);
        }
        Log.Written += ShowError;

        var (host, analytics) = RunSession.PrepareHeadless(dataDir);
        if (level is { } earned) SaveExtension.Save(new PlayerData { earnedLevel = earned }, PlayerDataInstaller.saveKey);

        var wall = Stopwatch.StartNew();
        int wins = 0, losses = 0, ties = 0, timeouts = 0, exceptions = 0, battles = 0;
        int playerKilled = 0, opponentKilled = 0, strikesAway = 0, joins = 0;
        var session = new RunSession(host, analytics, maxSeconds, trace, linger, driver);
        try
        {
            session.Begin(seed);
            for (int i = 0; i < runs; i++)
            {
                RunResult r = session.Play(i + 1);
                if (r.Template == 0)
                {
                    Console.Error.WriteLine($"run: run {i + 1} has no level to play (the lines above say why).");
                    return 2;
                }
                if (hold && r.Outcome == "Win" && r.End == "battle")
                {
                    Console.WriteLine(r.ToJson());
                    Console.Out.Flush();
                    Thread.Sleep(Timeout.Infinite);
                }
                if (sameLevel)
                {
                    level ??= r.EarnedLevel;
                    // Set back before the restart saves the record and the next run reads it.
                    if (Bootstrap.CurrentPlayer is { } progress && progress.earnedLevel != level)
                    {
                        progress.earnedLevel = level.Value;
                        SaveExtension.Save(progress, PlayerDataInstaller.saveKey);
                    }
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
                if (r.End == "playerKilled") playerKilled++;
                if (r.End == "opponentKilled") opponentKilled++;
                strikesAway += r.StrikesAway;
                joins += r.Joins;
                Console.WriteLine(r.ToJson());
            }
        }
        finally
        {
            session.Dispose();
            Log.Written -= ShowError;
            LevelLibrary.Directory = gameLevels;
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
            $"{{\"summary\":{{\"driver\":\"{RaceDrivers.Name(driver)}\",\"runs\":{runs},\"battles\":{battles},\"wins\":{wins},\"losses\":{losses},\"ties\":{ties},\"timeouts\":{timeouts},\"exceptions\":{exceptions},\"playerKilled\":{playerKilled},\"opponentKilled\":{opponentKilled},\"strikesAway\":{strikesAway},\"joins\":{joins},\"framesSimulated\":{session.Frames},\"wallSeconds\":{seconds:0.0},\"simSpeed\":{sim / Math.Max(seconds, 1e-6):0.0}}}}}"));
        return 0;
    }
}
