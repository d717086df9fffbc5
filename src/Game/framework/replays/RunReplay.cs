using Engine.Replays;
using Engine.Storage;
using Tabrel.Analytics;

namespace Tabrel.Replays;

/// <summary>
/// Opening a replay for this game and judging its playback, the same for the window's WATCH, <c>Game --replay</c> and
/// the playtest's <c>replay</c>: a file of another build, of other level files, or damaged is refused in one line; a
/// played run matches when every state digest and the end record agree.
/// </summary>
public static class RunReplay
{
    /// <summary>Reads path; false with one line saying why when it is no replay of this game.</summary>
    public static bool TryOpen(string path, out ReplayFile? file, out RunRecord? recorded, out string error)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file = null;
            recorded = null;
            error = "cannot be read: " + ReadableText.Line(e.Message);
            return false;
        }
        using var recording = new RunRecording(new RecordingAnalyticsClient(null));
        return TryOpen(data, recording, out file, out recorded, out error);
    }

    /// <summary>Opens the bytes of a replay against content's level files; false with one line saying why, whatever the bytes.</summary>
    public static bool TryOpen(byte[] data, IReplayContent content, out ReplayFile? file, out RunRecord? recorded, out string error)
    {
        recorded = null;
        if (!ReplayFile.TryRead(data, RunRecording.GameVersion, out file, out error)) return false;
        recorded = RunRecord.FromBytes(file!.End, out error);
        if (recorded == null)
        {
            file = null;
            return false;
        }
        string? difference = new ReplayPlayer(file, content).ContentDifference();
        if (difference != null)
        {
            file = null;
            recorded = null;
            error = difference;
            return false;
        }
        return true;
    }

    /// <summary>
    /// What a finished playback differs in, or null when it matches: the state digests first (they name the frame),
    /// then the end record. lastMatch is the last digest's frame before the first that differs (-1 if none).
    /// </summary>
    public static string? Difference(ReplayPlayer player, RunRecording recording, RunRecord recorded, out int lastMatch)
    {
        recording.CaptureEnd();
        lastMatch = -1;
        if (player.FirstMismatch >= 0)
        {
            foreach (ReplayDigest d in player.File.Digests)
                if (d.Frame < player.FirstMismatch) lastMatch = d.Frame;
            return "state digest";
        }
        return recorded.FirstDifference(recording.Run);
    }
}
