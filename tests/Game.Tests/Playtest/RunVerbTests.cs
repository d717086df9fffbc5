/*
 * Starts the playtest tool as a separate dotnet process and checks the JSON it prints for one
 * seeded run per driver. Run launches the child, requires exit code 0 and strips the timing
 * fields, so that two launches can be compared as text. The tests then check the run's line
 * against itself and against the summary line that follows it. Each test instance has its own data
 * folder, removed in Dispose.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Storage;
using Playtest.Crash;

namespace Game.Tests.Playtest;

/// <summary>The tool's run verb as a child process: each driver plays, its lines carry who played and the fighters.</summary>
public sealed class RunVerbTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tabrel-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so that case is ignored too.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("skilled", false)]
    [InlineData("rush", true)]
    [InlineData("idle", false)]
    [InlineData("screen", true)]
    [InlineData("novice", true)]
    public void A_driver_plays_its_run_and_the_lines_give_the_fighters(string driver, bool twice)
    {
        string[] first = Run(driver, Path.Combine(_dir, "a"));
        // One line for the run and one for the summary, since Run asks for a single run.
        Assert.Equal(2, first.Length);
        // The same seed plays the same run.
        if (twice) Assert.Equal(first, Run(driver, Path.Combine(_dir, "b")));

        JsonNode line = JsonNode.Parse(first[0])!;
        Assert.Equal(driver, (string?)line["driver"]);
        Assert.Equal(0, (int)line["errorLines"]!);
        JsonNode end = line["fightersAtEnd"]!;
        Assert.True((int)end["player"]! >= 0 && (int)end["bot"]! >= 0);
        JsonNode? start = line["fightersAtStart"];
        // Only a run that reached the fight has fighters at its start; one that ended in the race
        // leaves the field null, and the checks below branch on that.
        Assert.Equal((string?)line["end"] is "battle" or "standoff", start != null);
        // The runners have joined their crowds when the fight starts.
        if (start != null) Assert.True((int)start["player"]! >= 1 && (int)start["bot"]! >= 1);
        // What the battle showed: a share of its frames, and nobody under the finish's floor.
        double? inView = (double?)line["fightersInView"];
        Assert.Equal(start != null, inView != null);
        if (inView != null) Assert.InRange(inView.Value, 0.0, 1.0);
        Assert.Equal(0, (int)line["underFloorFrames"]!);
        Assert.True((double)line["fightSeconds"]! >= 0);

        // Every join is still listed when the race ends at the finish: nothing in the race takes a member away.
        int joins = (int)line["joins"]!;
        if (start != null) Assert.Equal((int)line["playerCrowd"]! + (int)line["botCrowd"]!, joins);
        Assert.True((int)line["strikesAway"]! >= 0);

        JsonNode summary = JsonNode.Parse(first[1])!["summary"]!;
        Assert.Equal(driver, (string?)summary["driver"]);
        // With one run in the summary, each total must equal that run's own value, or 1 or 0 for a
        // yes-or-no fact.
        Assert.Equal(start != null ? 1 : 0, (int)summary["battles"]!);
        Assert.Equal(joins, (int)summary["joins"]!);
        Assert.Equal((int)line["strikesAway"]!, (int)summary["strikesAway"]!);
        Assert.Equal((string?)line["end"] == "opponentKilled" ? 1 : 0, (int)summary["opponentKilled"]!);
        Assert.Equal((string?)line["end"] == "playerKilled" ? 1 : 0, (int)summary["playerKilled"]!);
    }

    [Fact]
    public void An_unknown_driver_is_refused_by_name_with_exit_code_2()
    {
        using Process p = Process.Start(Child(new[] { "run", "--driver", "fast", "--data-dir", _dir }))!;
        // The output is read before the wait, because a child blocked on a full pipe would not
        // exit.
        string error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("'fast'", error);
        Assert.Contains("skilled|rush|idle", error);
    }

    private static string[] Run(string driver, string dataDir)
    {
        using Process p = Process.Start(Child(new[] { "run", "--runs", "1", "--seed", "3", "--driver", driver, "--data-dir", dataDir }))!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        // Trimming also removes the carriage return that Windows line ends leave after the split
        // on \n.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The summary's wall time and speed differ from launch to launch.
        JsonObject summary = JsonNode.Parse(lines[^1])!.AsObject();
        summary["summary"]!.AsObject().Remove("wallSeconds");
        summary["summary"]!.AsObject().Remove("simSpeed");
        lines[^1] = summary.ToJsonString();
        return lines;
    }

    /// <summary>
    /// Builds the start info for the tool's assembly, found through a type it contains. The dotnet
    /// host comes from DOTNET_HOST_PATH, else from this process if it is itself dotnet, else from
    /// the search path.
    /// </summary>
    private static ProcessStartInfo Child(string[] args)
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(KillHarness).Assembly.Location);
        // ArgumentList quotes each argument itself, so a data folder with spaces stays one
        // argument.
        foreach (string a in args) info.ArgumentList.Add(a);
        // The child inherits this process's environment; without the removal, an override set for
        // the tests would reach it as well.
        info.Environment.Remove(DataFolder.OverrideVariable);
        return info;
    }
}
