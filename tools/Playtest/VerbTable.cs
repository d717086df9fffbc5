using System.CommandLine;
using Playtest.Bench;
using Playtest.Verbs;

namespace Playtest;

/// <summary>
/// The tool's whole command line, in one place. Each verb is one <see cref="Verb"/> line: its name, what it does, the
/// method that runs it and its options. To add a verb, add its line; to add an option, add an
/// <see cref="Int"/>/<see cref="Float"/>/<see cref="Text"/>/<see cref="Flag"/>/<see cref="Size"/> entry to its verb's
/// line and read it in the verb through <see cref="Options"/> by the same name with the verb's default; a word without
/// dashes ("replay FILE") is a <see cref="Word"/>, read with <see cref="Options.Word"/>.
/// Every verb gets --help; an unknown option, a missing value or a bad number is a parse error (exit 1) naming it.
/// </summary>
internal static class VerbTable
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Roulette Run playtest: headless autoplay runs, screenshots and benchmarks. Output is JSON, one line per run or figure.");
        Verb(root, "run", "play whole runs headless with an autoplay driver", RunVerb.Run,
            Int("runs", "whole runs to play (1)"), Int("seed", "seed of the first run (1)"),
            Text("driver", Autoplay.RaceDrivers.Names, "who plays the player's side (skilled)"), Int("level", "earned level to start at (the saved one)"),
            Float("max-seconds", "game seconds before a run counts as a timeout (240)"), Text("data-dir", "DIR", "data folder (a fresh temporary one)"),
            Flag("trace", "print the driver's decisions"), Flag("linger", "keep playing the outcome screen"),
            Flag("hold-after-win", "stay on the win screen instead of restarting"));
        Verb(root, "shot", "run the game in a window and save a screenshot, or a run's moments into a folder (needs a display)", ShotVerb.Run,
            Int("frames", "frames before the screenshot (90)"), Text("out", "PATH", "file.png, or a folder for the moments (screenshots/shot.png)"),
            Size("size", "window size (540x960)"), Text("states", "LIST", "states to switch through first, comma-separated"),
            Text("screen", "LIST", "screens to show alone, comma-separated"), Flag("all", "the moments of one run"), Int("seed", "seed of the run (1)"));
        Verb(root, "replay", "play a recorded run back headless and check it ends as recorded (exit 0 matches, 1 differs, 2 unreadable)", ReplayVerb.Run,
            Word("FILE", "a file from the data folder's replays/"), Flag("window", "play it in the window at the recorded pace, for watching"));
        Verb(root, "soak", "many runs in one process with growth per run, and crash-safe saving", SoakVerb.Run,
            Int("runs", "runs to play (1000)"), Int("seed", "seed of the first run (1)"), Int("every", "runs between memory samples (100)"),
            Int("kills", "saving processes to kill mid-write (0)"));

        var bench = new Command("bench", "benchmarks; each prints one JSON line of figures");
        root.Subcommands.Add(bench);
        Verb(bench, "engine", "frame cost of the loop with 2,000 updating and 500 stepping objects", EngineBench.Run,
            Int("frames", "frames to time (10000)"));
        Verb(bench, "physics", "engine physics step against a bare Jitter2 world: ms per step, ratio, bytes per step", PhysicsBench.Run);
        Verb(bench, "game", "the game's frame cost, allocation, first frame, restart, memory and a big battle", GameBench.Run,
            Int("runs", "timed runs (20)"), Int("warmup-runs", "runs before timing (2)"), Int("seed", "seed of the first run (1)"),
            Int("processes", "first-frame processes of each kind (5)"), Int("fighters", "fighters a side in the big battle (1000)"),
            Flag("by-run", "a line per run too"));
        Verb(bench, "start", "start-up of the published game against a bare Raylib-cs window published the same way (whole processes, in turns)", StartBench.Run,
            Int("runs", "pairs of processes to time (9)"), Text("build", "native|r2r", "how both are published (native)"),
            Text("game", "DIR", "a published game folder (publishes into artifacts/start)"), Text("bare", "DIR", "a published BareWindow folder"));
        Verb(bench, "replay", "recording cost per frame, its allocation, and replay size per minute", ReplayBench.Run,
            Int("runs", "runs to record (6)"), Int("seed", "seed of the first run (1)"), Flag("vsync", "frames at a 60 fps pace with jitter instead of uneven 8-40 ms"),
            Flag("linger", "wait out one kill window on every roulette"));
        Verb(bench, "battle", "the big battle of bench game alone, ms per frame", BattleVerb.Run,
            Int("fighters", "fighters a side (1000)"), Int("repeats", "battles to time (3)"));
        Verb(bench, "render", "the race frame in the real window against a bare Raylib loop drawing the same", RenderBench.Run,
            Int("frames", "frames to time (600)"), Int("figures", "figures in the scene (60)"), Int("warmup", "frames before timing (90)"),
            Size("size", "window size (540x960)"), Int("seed", "seed (1)"));

        // Child processes of the benchmarks and tests; left out of the help.
        Verb(root, "first-frame", "one frame of the game or of a bare window, for bench game", FirstFrameVerb.Run,
            Text("mode", "game|bare|headless", "what to open (game)")).Hidden = true;
        Verb(root, "save-loop", "save progress in a loop until killed, for the crash tests", SaveLoopVerb.Run,
            Text("data-dir", "DIR", "data folder"), Int("saves", "saves before stopping (until killed)")).Hidden = true;
        Verb(root, "menu", "start the game headless and print the level the menu shows", MenuVerb.Run,
            Text("data-dir", "DIR", "data folder")).Hidden = true;
        return root;
    }

    private static Command Verb(Command parent, string name, string description, Func<Options, int> run, params Symbol[] symbols)
    {
        var command = new Command(name, description);
        foreach (Symbol s in symbols)
        {
            if (s is Option o) command.Options.Add(o);
            else if (s is Argument a) command.Arguments.Add(a);
        }
        command.SetAction(result => run(new Options(result)));
        parent.Subcommands.Add(command);
        return command;
    }

    /// <summary>A required word in its place on the line, such as a file name.</summary>
    internal static Argument<string> Word(string name, string description) => new(name) { Description = description };

    private static Option<int> Int(string name, string description) => new("--" + name) { Description = description, HelpName = "N" };

    private static Option<float> Float(string name, string description) => new("--" + name) { Description = description, HelpName = "T" };

    private static Option<string> Text(string name, string helpName, string description) => new("--" + name) { Description = description, HelpName = helpName };

    private static Option<bool> Flag(string name, string description) => new("--" + name) { Description = description };

    private static Option<string> Size(string name, string description)
    {
        var o = new Option<string>("--" + name) { Description = description, HelpName = "WxH" };
        o.Validators.Add(r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!Options.TryParseSize(text, out _)) r.AddError($"--{name} wants a size like 540x960, not '{text}'.");
        });
        return o;
    }
}
