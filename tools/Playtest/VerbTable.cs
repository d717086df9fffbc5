using System.CommandLine;
using Playtest.Autoplay;
using Playtest.Bench;
using Playtest.Verbs;

namespace Playtest;

/// <summary>
/// The tool's whole command line, in one place. Each verb is one <see cref="Verb"/> line: its name, what it does, the
/// method that runs it and its options. To add a verb, add its line; to add an option, add an
/// <see cref="Int"/>/<see cref="Float"/>/<see cref="Text"/>/<see cref="Flag"/>/<see cref="Size"/> entry with its default
/// to its verb's line and read it in the verb through <see cref="Options"/> by the same name: the default is declared
/// here only, and the help shows it ("[default: 1]"); an option without one says in its description what leaving it
/// out does. A word without dashes ("replay FILE") is a <see cref="Word"/>, read with
/// <see cref="Options.Word"/>.
/// Every verb gets --help; an unknown option, a missing value or a bad number is a parse error (exit 1) naming it.
/// </summary>
internal static class VerbTable
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Roulette Run playtest: headless autoplay runs, screenshots and benchmarks. Output is JSON, one line per run or figure.");
        Verb(root, "run", "play whole runs headless with an autoplay driver", RunVerb.Run,
            Int("runs", 1, "whole runs to play"), Int("seed", 1, "seed of the first run"),
            Text("driver", RaceDrivers.Names, "skilled", "who plays the player's side"), Int("level", "earned level to start at (the saved one)"),
            Flag("same-level", "play every run on the level the first starts at (a win does not move the next run on)"),
            Float("max-seconds", 240f, "game seconds before a run counts as a timeout"), Text("data-dir", "DIR", "data folder (a fresh temporary one)"),
            Text("levels", "DIR", "folder of the level files to play (the game's own)"),
            Flag("trace", "print the driver's decisions"), Flag("linger", "keep playing the outcome screen"),
            Flag("hold-after-win", "stay on the win screen instead of restarting"));
        Verb(root, "shot", "run the game in a window and save a screenshot, or a run's moments into a folder (needs a display)", ShotVerb.Run,
            Int("frames", 90, "frames before the screenshot"), Text("out", "PATH", "screenshots/shot.png", "file.png, or a folder for the moments"),
            Size("size", "540x960", "window size"), Text("states", "LIST", "states to switch through first, comma-separated"),
            Text("screen", "LIST", "screens to show alone, comma-separated"), Flag("all", "the moments of one run"), Int("seed", 1, "seed of the run"),
            Flag("rival-first", "in the moments of one run, keep to the last platform until the rival has finished (its battle then shows the player's fallen fighters coming back)"));
        Verb(root, "replay", "play a recorded run back headless and check it ends as recorded (exit 0 matches, 1 differs, 2 unreadable)", ReplayVerb.Run,
            Word("FILE", "a file from the data folder's replays/"), Flag("window", "play it in the window at the recorded pace, for watching"));
        Verb(root, "fuzz", "damage level, preferences and replay files and feed them to the game's readers (exit 1 on any fault)", Fuzz.FuzzVerb.Run,
            Text("kind", "levels|prefs|replays", "one kind (all three when left out)"), Int("cases", 1000, "cases a kind"), Int("seed", 1, "seed of the cases"),
            Int("case", "play this one case again"), Text("dump", "FILE", "write that case's input to FILE (with --case)"), Int("max-ms", 2000, "time limit a case"));
        Verb(root, "soak", "many runs in one process with growth per run, and crash-safe saving", SoakVerb.Run,
            Int("runs", 1000, "runs to play"), Int("seed", 1, "seed of the first run"), Int("every", 100, "runs between memory samples"),
            Int("kills", 0, "saving processes to kill mid-write"));

        var bench = new Command("bench", "benchmarks; each prints one JSON line of figures");
        root.Subcommands.Add(bench);
        Verb(bench, "engine", "frame cost of the loop with 2,000 updating and 500 stepping objects", EngineBench.Run,
            Int("frames", 10000, "frames to time"));
        Verb(bench, "physics", "engine physics step against a bare Jitter2 world: ms per step, ratio, bytes per step", PhysicsBench.Run);
        Verb(bench, "game", "the game's frame cost, allocation, first frame, restart, memory and a big battle", GameBench.Run,
            Int("runs", 20, "timed runs"), Int("warmup-runs", 2, "runs before timing"), Int("seed", 1, "seed of the first run"),
            Int("processes", 5, "first-frame processes of each kind"), Int("fighters", 1000, "fighters a side in the big battle"),
            Flag("by-run", "a line per run too"));
        Verb(bench, "start", "start-up of the published game against a bare Raylib-cs window published the same way (whole processes, in turns)", StartBench.Run,
            Int("runs", 9, "pairs of processes to time"), Text("build", "native|r2r", "native", "how both are published"),
            Text("game", "DIR", "a published game folder (publishes into artifacts/start)"), Text("bare", "DIR", "a published BareWindow folder"));
        Verb(bench, "replay", "recording cost per frame, its allocation, and replay size per minute", ReplayBench.Run,
            Int("runs", 6, "runs to record"), Int("seed", 1, "seed of the first run"), Flag("vsync", "frames at a 60 fps pace with jitter instead of uneven 8-40 ms"),
            Flag("linger", "wait out one kill window on every roulette"));
        Verb(bench, "battle", "the big battle of bench game alone, ms per frame", BattleVerb.Run,
            Int("fighters", 1000, "fighters a side"), Int("repeats", 3, "battles to time"));
        Verb(bench, "render", "the race frame in the real window against a bare Raylib loop drawing the same", RenderBench.Run,
            Int("frames", 600, "frames to time"), Int("figures", 60, "figures in the scene"), Int("warmup", 90, "frames before timing"),
            Size("size", "540x960", "window size"), Int("seed", 1, "seed"));

        // Child processes of the benchmarks and tests; left out of the help.
        Verb(root, "first-frame", "one frame of the game or of a bare window, for bench game", FirstFrameVerb.Run,
            Text("mode", "game|bare|headless", "game", "what to open")).Hidden = true;
        Verb(root, "save-loop", "save progress in a loop until killed, for the crash tests", SaveLoopVerb.Run,
            Text("data-dir", "DIR", "data folder"), Int("saves", "saves before stopping (until killed)")).Hidden = true;
        Verb(root, "menu", "start the game headless and print the level the menu shows", MenuVerb.Run,
            Text("data-dir", "DIR", "data folder")).Hidden = true;
        return root;
    }

    /// <summary>
    /// Symbol is the common base of options and arguments, so one list can mix both. The int that
    /// run returns becomes the process exit code through Invoke and Main.
    /// </summary>
    private static Command Verb(Command parent, string name, string description, Func<Options, int> run, params Symbol[] symbols)
    {
        var command = new Command(name, description);
        foreach (Symbol s in symbols)
        {
            // Arguments are matched by position, so their order in the list is their order on the
            // command line. A symbol of another kind would be dropped without an error.
            if (s is Option o) command.Options.Add(o);
            else if (s is Argument a) command.Arguments.Add(a);
        }
        // Reached only when parsing gave no errors, so validators have already run by the time the
        // verb reads its options.
        command.SetAction(result => run(new Options(result)));
        parent.Subcommands.Add(command);
        // Returned so that the caller can set Hidden, which affects the help and leaves the verb
        // callable.
        return command;
    }

    /// <summary>A required word in its place on the line, such as a file name.</summary>
    internal static Argument<string> Word(string name, string description) => new(name) { Description = description };

    /// <summary>An option with a default, which the help shows and a verb reads when the command line leaves it out.</summary>
    private static Option<int> Int(string name, int value, string description) =>
        new("--" + name) { Description = description, HelpName = "N", DefaultValueFactory = _ => value };

    /// <summary>An option without a value of its own when left out: the verb reads it with <see cref="Options.OptionalInt"/>.</summary>
    private static Option<int> Int(string name, string description) => new("--" + name) { Description = description, HelpName = "N" };

    private static Option<float> Float(string name, float value, string description) =>
        new("--" + name) { Description = description, HelpName = "T", DefaultValueFactory = _ => value };

    private static Option<string> Text(string name, string helpName, string value, string description) =>
        new("--" + name) { Description = description, HelpName = helpName, DefaultValueFactory = _ => value };

    /// <summary>A text option that reads as "" when left out.</summary>
    private static Option<string> Text(string name, string helpName, string description) => new("--" + name) { Description = description, HelpName = helpName };

    /// <summary>
    /// Present without a value means true, and absent reads as false, so a flag cannot be on by
    /// default.
    /// </summary>
    private static Option<bool> Flag(string name, string description) => new("--" + name) { Description = description };

    private static Option<string> Size(string name, string value, string description)
    {
        var o = new Option<string>("--" + name) { Description = description, HelpName = "WxH", DefaultValueFactory = _ => value };
        o.Validators.Add(r =>
        {
            if (r.Implicit) return;
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!Options.TryParseSize(text, out _)) r.AddError($"--{name} wants a size like 540x960, not '{text}'.");
        });
        return o;
    }
}
