using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Storage;
using Playtest.Crash;

namespace Game.Tests.Saving;

/// <summary>
/// Real processes killed with SIGKILL: the tool's hidden verbs (save-loop, run --hold-after-win, menu) run as children
/// from this test's output folder, where the tool's build is copied.
/// </summary>
public sealed class CrashSafeSavingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tabrel-crash-" + Guid.NewGuid().ToString("N"));

    public CrashSafeSavingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Progress_survives_200_kills_at_random_moments_and_temporary_files_do_not_pile_up()
    {
        List<KillHarness.Kill> kills = KillHarness.Run(Child, _dir, kills: 200, seed: 11);

        var wrong = kills.Select((k, i) => (k, i)).Where(x => !KillHarness.Holds(x.k)).Select(x => $"kill {x.i}: {x.k}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.All(kills.Zip(kills.Skip(1)), pair => Assert.True((pair.Second.Read ?? 0) >= (pair.First.Read ?? 0), $"went back: {pair}"));
        // Many kills landed in the middle of saving, not only before the first save (how many depends on the machine's load).
        int midSave = kills.Count(k => k.LastReported > k.Started && k.Started >= 0);
        Assert.True(midSave >= 25, $"only {midSave} of 200 kills landed after a save");
        // Only the file of the process just killed is left; the next start clears it.
        Assert.True(kills.Max(k => k.TempFiles) <= 1, "temporary files piled up");
        KillHarness.StartOnce(Child, _dir);
        Assert.Equal(0, KillHarness.TempFiles(_dir));
    }

    [Fact]
    public void A_start_keeps_the_temporary_file_of_a_running_copy_and_clears_it_once_that_copy_is_gone()
    {
        string elsewhere = Path.Combine(_dir, "elsewhere");
        string folder = Path.Combine(_dir, "store");
        Directory.CreateDirectory(folder);
        using Process running = Process.Start(Child(new[] { "save-loop", "--data-dir", elsewhere }))!;
        running.StandardOutput.ReadLine();
        using Process gone = Process.Start(Child(new[] { "save-loop", "--data-dir", elsewhere, "--saves", "0" }))!;
        gone.StandardOutput.ReadToEnd();
        gone.WaitForExit();
        string runningTemp = Path.Combine(folder, $".{PlayerPrefs.FileName}.{running.Id}.tmp");
        string goneTemp = Path.Combine(folder, $".{PlayerPrefs.FileName}.{gone.Id}.tmp");
        File.WriteAllText(runningTemp, "{");
        File.WriteAllText(goneTemp, "{");

        KillHarness.StartOnce(Child, folder);
        Assert.True(File.Exists(runningTemp));
        Assert.False(File.Exists(goneTemp));

        running.Kill();
        running.WaitForExit();
        KillHarness.StartOnce(Child, folder);
        Assert.False(File.Exists(runningTemp));
    }

    [Fact]
    public void A_won_battle_killed_before_any_button_starts_again_on_the_next_level()
    {
        // The tool holds on the win screen of the first run won in the battle; earlier runs print their lines first.
        using Process run = Process.Start(Child(new[] { "run", "--runs", "30", "--seed", "1", "--data-dir", _dir, "--hold-after-win" }))!;
        JsonNode won;
        try
        {
            do
            {
                string line = run.StandardOutput.ReadLine() ?? throw new InvalidOperationException("no run was won in the battle: " + run.StandardError.ReadToEnd());
                won = JsonNode.Parse(line)!;
            }
            while (won["summary"] == null && !((string?)won["outcome"] == "Win" && (string?)won["end"] == "battle"));
        }
        finally
        {
            // Held on the win screen, or left running by a failure: it ends here either way.
            if (!run.HasExited) run.Kill();
            run.WaitForExit();
        }
        Assert.Equal("Win", (string?)won["outcome"]);
        Assert.Equal("battle", (string?)won["end"]);
        int level = (int)won["earnedLevel"]!;

        using Process menu = Process.Start(Child(new[] { "menu", "--data-dir", _dir }))!;
        JsonNode shown = JsonNode.Parse(menu.StandardOutput.ReadToEnd())!;
        menu.WaitForExit();
        Assert.Equal(level + 1, (int)shown["earnedLevel"]!);
        Assert.Equal($"LEVEL {level + 2}", (string?)shown["levelLabel"]);
    }

    /// <summary>The tool from this output folder under the dotnet host that runs the tests.</summary>
    private static ProcessStartInfo Child(string[] args)
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
            host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(KillHarness).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment.Remove(DataFolder.OverrideVariable);
        return info;
    }
}
