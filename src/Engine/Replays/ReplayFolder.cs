using System.Globalization;

namespace Engine.Replays;

/// <summary>
/// The replays folder: one file per run, <c>run-yyyyMMdd-HHmmss-fff.replay</c> named by its start (UTC), so name order
/// is age order. A replay the player keeps is renamed <c>run-….kept.replay</c>: pruning passes it by. The folder holds
/// at most <see cref="Kept"/> replays, the oldest going first; the player may keep at most <see cref="MaxKept"/>, so
/// the newest runs always stay. Main thread only.
/// </summary>
public static class ReplayFolder
{
    /// <summary>Most replays the folder holds.</summary>
    public const int Kept = 50;

    /// <summary>Most replays the player may keep; the rest of <see cref="Kept"/> is always the newest runs.</summary>
    public const int MaxKept = 10;

    public const string KeptSuffix = ".kept" + ReplayFile.Extension;

    private const string StampFormat = "yyyyMMdd-HHmmss-fff";

    /// <summary>Every replay in folder, newest first (none when it does not exist).</summary>
    public static List<string> List(string folder)
    {
        var list = new List<string>();
        try
        {
            if (!Directory.Exists(folder)) return list;
            foreach (string f in Directory.GetFiles(folder, "run-*" + ReplayFile.Extension))
                if (StartedUtc(f) != null) list.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return list;
        }
        list.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return list;
    }

    public static bool IsKept(string path) => path.EndsWith(KeptSuffix, StringComparison.Ordinal);

    /// <summary>When the replay's run started, from its name; null for a name that is not a replay's.</summary>
    public static DateTime? StartedUtc(string path)
    {
        string name = Path.GetFileName(path);
        if (!name.StartsWith("run-", StringComparison.Ordinal) || name.Length < 4 + StampFormat.Length) return null;
        string stamp = name.Substring(4, StampFormat.Length);
        string rest = name[(4 + StampFormat.Length)..];
        if (rest != ReplayFile.Extension && rest != KeptSuffix) return null;
        return DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime t)
            ? t : null;
    }

    /// <summary>The name a run started at utcTicks is written under.</summary>
    public static string FileName(long utcTicks) =>
        "run-" + new DateTime(utcTicks, DateTimeKind.Utc).ToString(StampFormat, CultureInfo.InvariantCulture) + ReplayFile.Extension;

    /// <summary>
    /// Marks a replay kept (or no longer); returns its path afterwards, or null with a line saying why (the file went,
    /// or <see cref="MaxKept"/> are kept already).
    /// </summary>
    public static string? SetKept(string path, bool kept, out string error)
    {
        error = "";
        if (IsKept(path) == kept) return path;
        string? folder = Path.GetDirectoryName(path);
        if (kept && folder != null && List(folder).Count(IsKept) >= MaxKept)
        {
            error = $"{MaxKept} runs are kept already: unkeep one first";
            return null;
        }
        string target = kept
            ? path[..^ReplayFile.Extension.Length] + KeptSuffix
            : path[..^KeptSuffix.Length] + ReplayFile.Extension;
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "cannot be renamed: " + Storage.ReadableText.Line(e.Message);
            return null;
        }
    }

    /// <summary>Deletes the oldest replays not kept until the folder holds at most keep of them; returns how many went.</summary>
    public static int Prune(string folder, int keep = Kept)
    {
        List<string> all = List(folder);
        int deleted = 0;
        for (int i = all.Count - 1; i >= 0 && all.Count - deleted > keep; i--)
        {
            if (IsKept(all[i])) continue;
            try
            {
                File.Delete(all[i]);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old replay left in place costs a little disk, nothing more.
            }
        }
        return deleted;
    }
}
