using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Playtest.Fuzz;

/// <summary>
/// fuzz [--kind levels|prefs|replays] [--cases N] [--seed S] [--case N [--dump FILE]] [--max-ms T]: damages the shipped
/// level files, preferences files the game wrote and replays this build recorded, feeds each case to the game's own
/// reader in process, and prints one JSON line per kind: cases, accepted, rejected, faults, the slowest case and the
/// one that allocated most. A fault is anything but a clean acceptance or the reader's one refusal (another exception,
/// a refusal of several lines, the player's record not kept), a case over the time limit, or one that allocates more
/// than <see cref="BytesPerInputByte"/> times its size (plus <see cref="BytesSlack"/>). Each fault names the command that
/// plays it again. Exit code 1 on any fault. Case c of kind k is made from the seed, k and c alone.
/// </summary>
internal static class FuzzVerb
{
    public const int BytesPerInputByte = 256;
    public const long BytesSlack = 4L << 20;
    private const int FaultsListed = 20;

    private static readonly string[] Kinds = { "levels", "prefs", "replays" };

    public static int Run(Options opts)
    {
        string kind = opts.String("kind");
        int cases = opts.Int("cases");
        int seed = opts.Int("seed");
        int only = opts.OptionalInt("case") ?? -1;
        string dump = opts.String("dump");
        int maxMs = opts.Int("max-ms");
        if (kind.Length > 0 && !Kinds.Contains(kind))
        {
            Console.Error.WriteLine($"fuzz: unknown --kind '{kind}'; expected one of {string.Join("|", Kinds)}.");
            return 2;
        }
        if (dump.Length > 0 && only < 0)
        {
            Console.Error.WriteLine("fuzz: --dump writes the input of one case: give --case N too.");
            return 2;
        }
        string root = Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "tabrel-fuzz-" + Guid.NewGuid().ToString("N"));
        bool fault = false;
        using var runner = new FuzzRunner();
        try
        {
            foreach (string k in kind.Length > 0 ? new[] { kind } : Kinds)
            {
                IFuzzTarget target = k switch
                {
                    "levels" => new LevelsTarget(),
                    "prefs" => new PrefsTarget(Path.Combine(root, "prefs")),
                    _ => new ReplaysTarget(Path.Combine(root, "replays")),
                };
                var prepared = runner.Run(() => { target.Prepare(); return FuzzVerdict.Accepted; }, TimeSpan.FromMinutes(5));
                if (prepared is not { Error: null })
                {
                    Console.Error.WriteLine($"fuzz {k}: the sound files could not be made: {prepared?.Error}");
                    return 2;
                }
                fault |= only >= 0
                    ? !One(target, runner, seed, only, dump, maxMs)
                    : !All(target, runner, seed, cases, maxMs);
            }
        }
        finally
        {
            Engine.Storage.PlayerPrefs.Unload();
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        return fault ? 1 : 0;
    }

    /// <summary>The random of one case, from the seed, the kind and the case number alone.</summary>
    private static System.Random CaseRandom(int seed, string kind, int n)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in kind) h = (h ^ c) * 1099511628211UL;
        h ^= (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        h ^= (ulong)(uint)n * 0xC2B2AE3D27D4EB4FUL;
        h ^= h >> 29;
        return new System.Random((int)(h ^ (h >> 32)));
    }

    internal static bool All(IFuzzTarget target, FuzzRunner runner, int seed, int cases, int maxMs)
    {
        var wall = Stopwatch.StartNew();
        int accepted = 0, rejected = 0;
        var faults = new List<(int Case, string Fault)>();
        (int Case, double Ms) slowest = (-1, 0);
        (int Case, long Bytes, int Input) hungriest = (-1, 0, 0);
        for (int c = 0; c < cases; c++)
        {
            byte[] input = target.Mutate(CaseRandom(seed, target.Kind, c));
            var (verdict, error, ms, bytes) = Feed(target, runner, input, maxMs);
            if (ms > slowest.Ms) slowest = (c, ms);
            if (bytes > hungriest.Bytes) hungriest = (c, bytes, input.Length);
            if (error != null)
            {
                faults.Add((c, error));
                if (error.StartsWith("hang", StringComparison.Ordinal)) break;
            }
            else if (verdict == FuzzVerdict.Accepted) accepted++;
            else rejected++;
        }
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("fuzz", target.Kind);
            w.WriteNumber("seed", seed);
            w.WriteNumber("cases", cases);
            w.WriteNumber("accepted", accepted);
            w.WriteNumber("rejected", rejected);
            w.WriteNumber("faults", faults.Count);
            w.WritePropertyName("slowest");
            w.WriteStartObject();
            w.WriteNumber("case", slowest.Case);
            w.WriteNumber("ms", Math.Round(slowest.Ms, 2));
            w.WriteEndObject();
            w.WritePropertyName("mostMemory");
            w.WriteStartObject();
            w.WriteNumber("case", hungriest.Case);
            w.WriteNumber("bytes", hungriest.Bytes);
            w.WriteNumber("inputBytes", hungriest.Input);
            w.WriteEndObject();
            w.WriteNumber("seconds", Math.Round(wall.Elapsed.TotalSeconds, 1));
            w.WriteNumber("peakWorkingSetMB", Process.GetCurrentProcess().PeakWorkingSet64 >> 20);
            w.WriteStartArray("faultCases");
            foreach (var (c, f) in faults.Take(FaultsListed))
            {
                w.WriteStartObject();
                w.WriteNumber("case", c);
                w.WriteString("fault", f);
                w.WriteString("again", $"playtest fuzz --kind {target.Kind} --seed {seed} --case {c} --dump case{c}.{Extension(target)}");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        Console.WriteLine(Encoding.UTF8.GetString(stream.ToArray()));
        return faults.Count == 0;
    }

    private static bool One(IFuzzTarget target, FuzzRunner runner, int seed, int n, string dump, int maxMs)
    {
        byte[] input = target.Mutate(CaseRandom(seed, target.Kind, n));
        if (dump.Length > 0) File.WriteAllBytes(dump, input);
        var (verdict, error, ms, bytes) = Feed(target, runner, input, maxMs, trace: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"fuzz\":\"{target.Kind}\",\"seed\":{seed},\"case\":{n},\"inputBytes\":{input.Length},\"verdict\":\"{(error != null ? "fault" : verdict == FuzzVerdict.Accepted ? "accepted" : "rejected")}\",\"ms\":{ms:0.00},\"bytes\":{bytes}{(error != null ? ",\"fault\":\"" + JsonEncodedText.Encode(error, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"" : "")}}}"));
        return error == null;
    }

    private static (FuzzVerdict Verdict, string? Fault, double Ms, long Bytes) Feed(IFuzzTarget target, FuzzRunner runner, byte[] input, int maxMs, bool trace = false)
    {
        var result = runner.Run(() => target.Feed(input), TimeSpan.FromMilliseconds(maxMs * 5L));
        if (result is not { } r) return (FuzzVerdict.Rejected, $"hang: no answer within {maxMs * 5} ms", maxMs * 5, 0);
        if (trace && r.Error != null) Console.Error.WriteLine(r.Error);
        string? fault = r.Error switch
        {
            null => null,
            FuzzFault f => f.Message,
            Exception e => $"{e.GetType().Name}: {Engine.Storage.ReadableText.Line(e.Message)} {Engine.Storage.ReadableText.Line(OwnFrame(e), 160)}",
        };
        if (fault == null && r.Ms > maxMs) fault = $"slow: {r.Ms:0} ms";
        if (fault == null && r.Bytes > BytesPerInputByte * (long)input.Length + BytesSlack) fault = $"allocated {r.Bytes} bytes for an input of {input.Length}";
        return (r.Verdict, fault, r.Ms, r.Bytes);
    }

    /// <summary>The first frame of the stack outside the runtime's own code: where the fault is ours.</summary>
    private static string OwnFrame(Exception e)
    {
        string[] frames = (e.StackTrace ?? "").Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return frames.FirstOrDefault(f => !f.StartsWith("at System.", StringComparison.Ordinal)) ?? frames.FirstOrDefault() ?? "";
    }

    private static string Extension(IFuzzTarget target) => target.Kind switch { "replays" => "replay", _ => "json" };
}
