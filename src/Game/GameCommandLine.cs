/*
 * Turns the start arguments into a GameOptions, or into an exit code when the game should not run,
 * with System.CommandLine doing the parsing and the help text. Each option carries its own value
 * check, which adds an error to the parse result instead of throwing. Parse then reads that result
 * in a fixed order: help, rules between flags, remaining errors, and last the options. Text goes
 * only to the two writers passed in.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Engine.Storage;

namespace Tabrel;

/// <summary>
/// The game's flags. --help lists them with the keys (from <see cref="GameControls"/>) and the data folder; a flag that is unknown, lacks its value or
/// has a bad one gives one line naming it and exit code 2, before any window opens.
/// </summary>
internal static class GameCommandLine
{
    /// <summary>Exit code of a command line the game cannot run with.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Reads args. Null options and an exit code when the game is not to start (0 after --help, 2 for a bad command
    /// line); else the options and -1.
    /// </summary>
    public static (GameOptions? Options, int ExitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        // A player's plain start pays nothing for the parser.
        if (args.Length == 0) return (new GameOptions(), -1);
        var windowed = new Option<bool>("--windowed") { Description = "open in a window, whatever was kept" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "open fullscreen, whatever was kept" };
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "keep progress, settings and the log in DIR (as TABREL_DATA_DIR does)",
            HelpName = "DIR",
        };
        // The parser accepts "" or blanks as a given value, so this check is what turns them into
        // an error.
        dataDir.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--data-dir needs a folder.");
        });
        var frames = new Option<int>("--frames")
        {
            Description = "draw N frames, then close (checks)",
            HelpName = "N",
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // NumberStyles.None takes digits alone, so "+5", "-1" and "1.5" fail; 0 parses but
                // fails n >= 1, and 99999999999 overflows int. All end in the error below.
                if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1) return n;
                r.AddError($"--frames needs a whole number of at least 1, not '{text}'.");
                // Only fills the return value: the added error makes Parse return before Frames is
                // read.
                return 0;
            },
        };
        var replay = new Option<string>("--replay")
        {
            Description = "play the recorded run FILE in the window (a replay from the data folder's replays/), then close and print whether it played as recorded (exit 0 the same, 1 not, 2 a file this build cannot play)",
            HelpName = "FILE",
        };
        replay.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--replay needs a replay file.");
        });
        var replaySpeed = new Option<float>("--replay-speed")
        {
            Description = "with --replay: play at 0.5, 1, 2 or 4 times the run's speed",
            HelpName = "X",
            DefaultValueFactory = _ => 1f,
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // The invariant culture keeps "0.5" valid on systems that write a decimal comma.
                // Exact comparison works because 0.5, 1, 2 and 4 have exact float values.
                if (float.TryParse(text, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out float x)
                    && Array.IndexOf(Replays.ReplayWatch.Speeds, x) >= 0) return x;
                r.AddError($"--replay-speed needs 0.5, 1, 2 or 4, not '{text}'.");
                return 1f;
            },
        };
        var root = new RootCommand("Roulette Run: race over spinning roulette platforms, gather a crowd, win the battle.")
        {
            windowed, fullscreen, dataDir, frames, replay, replaySpeed,
        };

        ParseResult result = root.Parse(args);
        // Tested before the errors, so a help request returns 0 and never reaches the usage
        // checks.
        if (result.Action is HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            output.WriteLine("Keys:");
            foreach (string line in GameControls.HelpLines()) output.WriteLine("  " + line);
            output.WriteLine();
            output.WriteLine("Data folder (progress, settings, game.log):");
            output.WriteLine("  " + DataFolder.Where);
            output.WriteLine($"  --data-dir or the environment variable {DataFolder.OverrideVariable} puts it elsewhere.");
            return (null, 0);
        }
        // Values are read only from an error-free parse. With --windowed --fullscreen --frames 0,
        // the --frames error is therefore the one reported.
        if (result.Errors.Count == 0 && result.GetValue(windowed) && result.GetValue(fullscreen))
        {
            error.WriteLine("Game: --windowed and --fullscreen cannot both be given.");
            return (null, UsageError);
        }
        // The default factory gives this option a result even when it is not typed; Implicit tells
        // the two apart, so an explicit --replay-speed 1 without --replay is still refused.
        if (result.Errors.Count == 0 && result.GetResult(replaySpeed) is { Implicit: false } && result.GetValue(replay) == null)
        {
            error.WriteLine("Game: --replay-speed needs --replay FILE. (Game --help lists the flags.)");
            return (null, UsageError);
        }
        if (result.Errors.Count > 0)
        {
            // Only the first error is printed, which keeps the answer to one line.
            error.WriteLine("Game: " + result.Errors[0].Message + " (Game --help lists the flags.)");
            return (null, UsageError);
        }
        // Without their flags, Fullscreen, DataDir and Replay are null, Frames is 0 and
        // ReplaySpeed is 1.
        var options = new GameOptions
        {
            Fullscreen = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null,
            DataDir = result.GetValue(dataDir),
            Frames = result.GetValue(frames),
            Replay = result.GetValue(replay),
            ReplaySpeed = result.GetValue(replaySpeed),
        };
        return (options, -1);
    }
}
