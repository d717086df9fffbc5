using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Storage;
using Playtest.Verbs;
using Tabrel;

namespace Playtest.Crash;

/// <summary>
/// Starts save-loop children on one data folder and kills each (SIGKILL) at a random moment, then reads the save file
/// as a fresh start would. Each child goes on from what the last one left, so a save that went back shows.
/// </summary>
internal static class KillHarness
{
    /// <summary>One kill: what the child had reported saved, and what the folder held afterwards.</summary>
    public readonly record struct Kill(int Started, int LastReported, int? Read, int TempFiles);

    /// <param name="start">How to start a child with the given arguments.</param>
    public static List<Kill> Run(Func<string[], ProcessStartInfo> start, string dataDir, int kills, int seed, int maxDelayMs = 25)
    {
        var random = new System.Random(seed);
        var results = new List<Kill>(kills);
        int previous = ReadLevel(dataDir) ?? 0;
        for (int i = 0; i < kills; i++)
        {
            int started = -1, last = -1;
            using Process p = Process.Start(start(new[] { "save-loop", "--data-dir", dataDir }))
                ?? throw new InvalidOperationException("could not start save-loop");
            using var ready = new ManualResetEventSlim();
            using var saved = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                string[] parts = e.Data.Split(' ');
                if (parts.Length != 2 || !int.TryParse(parts[1], out int n)) return;
                if (parts[0] == SaveLoopVerb.StartLine)
                {
                    started = n;
                    last = n;
                    ready.Set();
                }
                else if (parts[0] == SaveLoopVerb.SavedLine)
                {
                    last = n;
                    saved.Set();
                }
            };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Some kills land while the child starts, the rest while it saves: half of those only once it has
            // reported a save, so they fall between saves however slow this machine's disk is.
            int when = random.Next(8);
            if (when != 0 && !ready.Wait(TimeSpan.FromSeconds(30)))
                throw new TimeoutException("save-loop did not start");
            if (when >= 4 && !saved.Wait(TimeSpan.FromSeconds(30)))
                throw new TimeoutException("save-loop did not save");
            Thread.Sleep(random.Next(maxDelayMs));
            try { p.Kill(); }
            catch (InvalidOperationException) { }
            p.WaitForExit();
            // Killed before it reported its start: it saved nothing, so the last value is the one it found.
            if (last < 0) last = previous;
            int? read = ReadLevel(dataDir);
            results.Add(new Kill(started, last, read, TempFiles(dataDir)));
            previous = read ?? previous;
        }
        return results;
    }

    /// <summary>
    /// The file holds the last value the child reported saved, or the one it was saving when killed (the rename may
    /// have landed before the report); a missing file is right only while nothing was ever saved.
    /// </summary>
    public static bool Holds(Kill k) => k.Read is { } v ? v == k.LastReported || v == k.LastReported + 1 : k.LastReported == 0;

    /// <summary>Starts one child that saves nothing, so its start clears what the killed ones left.</summary>
    public static void StartOnce(Func<string[], ProcessStartInfo> start, string dataDir)
    {
        using Process p = Process.Start(start(new[] { "save-loop", "--data-dir", dataDir, "--saves", "0" }))
            ?? throw new InvalidOperationException("could not start save-loop");
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
    }

    /// <summary>earnedLevel in the save file, null when the file is missing or does not read.</summary>
    public static int? ReadLevel(string dataDir)
    {
        string path = Path.Combine(dataDir, PlayerPrefs.FileName);
        if (!File.Exists(path)) return null;
        try
        {
            string? record = JsonNode.Parse(File.ReadAllText(path))?[PlayerDataInstaller.saveKey]?["s"]?.GetValue<string>();
            return record == null ? null : JsonNode.Parse(record)?["earnedLevel"]?.GetValue<int>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public static int TempFiles(string dataDir) => Directory.GetFiles(dataDir, "." + PlayerPrefs.FileName + ".*.tmp").Length;
}
