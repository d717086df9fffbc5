using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Replays;
using Engine.Storage;
using Playtest.Autoplay;
using Tabrel;
using Tabrel.Analytics;
using Tabrel.Pooling;
using Tabrel.Replays;

namespace Playtest.Replays;

/// <summary>
/// Opens a replay and plays it back on a fresh headless engine (as a new process would start), then compares the run
/// with what the file recorded at its end: outcome, crowds, analytics, and the state digests along the way.
/// </summary>
internal static class ReplayPlayback
{
    /// <summary>What a playback came to.</summary>
    internal sealed record Result(RunRecord Played, RunRecord Recorded, int Frames, int FirstMismatch, int LastMatch, double MismatchSeconds, string? Difference)
    {
        public bool Matches => Difference == null;
    }

    /// <summary>Reads path; false with one line saying why when it is no replay of this game.</summary>
    public static bool TryOpen(string path, out ReplayFile? file, out RunRecord? recorded, out string error) =>
        RunReplay.TryOpen(path, out file, out recorded, out error);

    /// <summary>
    /// Resets the engine and the game's process-wide state, points the data folder at dataDir (the replay's preferences
    /// are written there), registers the game's scenes and returns the analytics copy the run will report to.
    /// </summary>
    public static RecordingAnalyticsClient FreshEngine(string dataDir)
    {
        Log.ToConsole = false;
        GameRuntime.Reset(dataDir);
        var analytics = new RecordingAnalyticsClient(null);
        GAInitializer.Client = analytics;
        Tabrel.Content.GameScenes.RegisterAll();
        return analytics;
    }

    public static Result PlayHeadless(ReplayFile file, RunRecord recorded, string dataDir)
    {
        using var recording = new RunRecording(FreshEngine(dataDir));
        var host = new HeadlessHost(file.Header.Width, file.Header.Height);
        var player = new ReplayPlayer(file, recording);
        player.Start(host);
        while (player.PlayFrame(host))
        {
        }
        return Compare(player, recording, recorded);
    }

    /// <summary>The outcome of a finished playback: the digests first (they name the frame), then the end record.</summary>
    public static Result Compare(ReplayPlayer player, RunRecording recording, RunRecord recorded)
    {
        string? difference = RunReplay.Difference(player, recording, recorded, out int last);
        RunRecord played = recording.Run;
        return new Result(played, recorded, player.Frame, player.FirstMismatch, last, player.MismatchSeconds, difference);
    }

    /// <summary>The run line of <c>run</c>, with "matches" and, on a mismatch, where the run first differs.</summary>
    public static string Line(Result r)
    {
        RunRecord p = r.Played;
        // A recorded run was played by a person, not by a driver.
        var result = new RunResult { Run = 1, Driver = "replay" };
        result.CopyFrom(p);
        if (result.End == "open") result.End = "timeout";
        string line = result.ToJson();
        string extra = ",\"frames\":" + r.Frames.ToString(CultureInfo.InvariantCulture) + ",\"matches\":" + (r.Matches ? "true" : "false");
        if (!r.Matches)
        {
            extra += r.FirstMismatch >= 0
                ? string.Create(CultureInfo.InvariantCulture, $",\"firstDifferentFrame\":{r.FirstMismatch},\"atSeconds\":{r.MismatchSeconds:0.00},\"lastMatchingFrame\":{r.LastMatch}")
                : "";
            extra += ",\"difference\":\"" + System.Text.Json.JsonEncodedText.Encode(r.Difference!, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping) + "\"";
        }
        return line[..^1] + extra + "}";
    }
}
