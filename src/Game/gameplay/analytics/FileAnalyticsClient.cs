using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Tabrel.Analytics;

/// <summary>
/// The default client, an offline queue: one JSON line per event appended to <see cref="FileName"/> in the data folder.
/// Past <see cref="MaxFileBytes"/> the file becomes <see cref="OldFileName"/> (replacing the one before) and a new file starts.
/// A failed write is logged once as a warning until a write succeeds again; it never throws. Main thread only.
/// </summary>
public sealed class FileAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long MaxFileBytes = 1 << 20;

    private bool _failing;

    /// <summary>Nothing to set up: the file is opened per event, so a missing data folder never stops the game.</summary>
    public void Initialize()
    {
    }

    public void NewDesignEvent(string eventId, float value)
        => Append(new AnalyticsLine(DateTime.UtcNow, AnalyticsEvent.Design, eventId, value, null, null, null));

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02)
        => Append(new AnalyticsLine(DateTime.UtcNow, AnalyticsEvent.Progression, null, null, status, progression01, progression02));

    private void Append(AnalyticsLine line)
    {
        string path = FileName;
        try
        {
            // Read per event, so a data folder that changes (tests, tools) is followed.
            string folder = DataFolder.Path;
            path = Path.Combine(folder, FileName);
            Directory.CreateDirectory(folder);
            byte[] json = JsonSerializer.SerializeToUtf8Bytes(line, AnalyticsJsonContext.Default.AnalyticsLine);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + json.Length + 1 > MaxFileBytes)
                File.Move(path, Path.Combine(folder, OldFileName), overwrite: true);
            using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                stream.Write(json);
                stream.WriteByte((byte)'\n');
            }
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // One line per run of failures, not one per event.
            if (_failing) return;
            _failing = true;
            if (path == FileName) path = FolderOrName();
            Log.Warning($"Analytics events are not saved to '{path}': {e.Message}");
        }
    }

    /// <summary>The full path for the warning when making the data folder failed (the folder stays resolved), else the bare name.</summary>
    private static string FolderOrName()
    {
        try
        {
            return Path.Combine(DataFolder.Path, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FileName;
        }
    }
}
