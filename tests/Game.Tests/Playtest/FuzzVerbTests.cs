/*
 * Checks the fuzz verb from both sides: real readers that must produce no faults, and a
 * deliberately broken target that must. The first test goes through the command line and reads the
 * one JSON line it prints; the second calls FuzzVerb.All directly, because Faulty is a private
 * class handed over as an object.
 */
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Playtest;
using Playtest.Fuzz;

namespace Game.Tests.Playtest;

/// <summary>The fuzzer: its cases follow from the seed alone, a clean reader gives no fault, and a fault is reported with how to play it again.</summary>
public sealed class FuzzVerbTests : FrameworkFixture
{
    [Theory]
    [InlineData("prefs")]
    [InlineData("replays")]
    [InlineData("levels")]
    public void A_run_of_cases_reports_every_case_and_one_case_plays_again_to_the_same_bytes(string kind)
    {
        var (code, output, _) = InProcessPlaytest.RunText("fuzz", "--kind", kind, "--cases", "60", "--seed", "3");
        JsonNode line = JsonNode.Parse(output.Trim())!;
        Assert.Equal(kind, (string?)line["fuzz"]);
        Assert.Equal(60, (int)line["cases"]!);
        // Each case ends in exactly one of the three counts, so they add up to the number asked
        // for.
        Assert.Equal(60, (int)line["accepted"]! + (int)line["rejected"]! + (int)line["faults"]!);
        Assert.Equal(0, code);
        Assert.Equal(0, (int)line["faults"]!);
        // Some refusals are required, since mutations that were all accepted would leave the
        // refusal path untried.
        Assert.True((int)line["rejected"]! > 0);

        Directory.CreateDirectory(ScratchDir);
        string a = Path.Combine(ScratchDir, "a"), b = Path.Combine(ScratchDir, "b");
        // Naming one case with the same seed must rebuild its input without the cases before it
        // being asked for.
        InProcessPlaytest.RunText("fuzz", "--kind", kind, "--seed", "3", "--case", "17", "--dump", a);
        InProcessPlaytest.RunText("fuzz", "--kind", kind, "--seed", "3", "--case", "17", "--dump", b);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        Assert.NotEmpty(File.ReadAllBytes(a));
    }

    private sealed class Faulty : IFuzzTarget
    {
        public string Kind => "faulty";
        public void Prepare() { }
        public byte[] Mutate(System.Random random) => new[] { (byte)random.Next(4) };
        /// <summary>
        /// Mutate yields 0 to 3: 0 throws, 1 allocates 8 MiB (8 &lt;&lt; 20 = 8,388,608 bytes), and
        /// 2 and 3 are accepted. A new array is zeroed, so the hungry case returns Rejected, an
        /// ordinary verdict; only its allocation makes it a fault.
        /// </summary>
        public FuzzVerdict Feed(byte[] input) => input[0] switch
        {
            0 => throw new NullReferenceException("a bug in the reader"),
            1 => GC.AllocateArray<byte>(8 << 20)[0] == 0 ? FuzzVerdict.Rejected : FuzzVerdict.Accepted,
            _ => FuzzVerdict.Accepted,
        };
    }

    [Fact]
    public void An_exception_other_than_the_refusal_or_a_hungry_case_is_a_fault_with_its_command()
    {
        var output = new StringWriter();
        TextWriter old = Console.Out;
        Console.SetOut(output);
        bool clean;
        using (var runner = new FuzzRunner())
        {
            // The console is process-wide, so it is put back even when the run throws.
            try { clean = FuzzVerb.All(new Faulty(), runner, seed: 1, cases: 40, maxMs: 2000); }
            finally { Console.SetOut(old); }
        }
        Assert.False(clean);
        JsonNode line = JsonNode.Parse(output.ToString().Trim())!;
        JsonArray faults = line["faultCases"]!.AsArray();
        Assert.Equal((int)line["faults"]!, faults.Count);
        Assert.Contains(faults, f => ((string)f!["fault"]!).StartsWith("NullReferenceException: a bug in the reader", StringComparison.Ordinal));
        Assert.Contains(faults, f => ((string)f!["fault"]!).StartsWith("allocated ", StringComparison.Ordinal));
        int c = (int)faults[0]!["case"]!;
        // The command must carry the kind, the seed and the case number, which together determine
        // the input.
        Assert.Equal($"playtest fuzz --kind faulty --seed 1 --case {c} --dump case{c}.json", (string?)faults[0]!["again"]);
    }
}
