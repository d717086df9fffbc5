using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a half-written file: the text goes to a temporary file in the same folder,
/// is flushed to disk, then renamed over the old file in one step.
/// </summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is flushed and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, TempName(full, Environment.ProcessId));
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke(tmp);
            // The rename is atomic; after a power cut the file is the old one or the new one, never a mix.
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writers of path which are gone left behind (a process killed between writing
    /// and renaming). A file whose process is still running this program is left alone: that copy may be writing it.
    /// Returns how many were deleted. Call before this process writes path.
    /// </summary>
    public static int DeleteOrphans(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        string prefix = "." + Path.GetFileName(full) + ".";
        int deleted = 0;
        string[] files;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            files = Directory.GetFiles(dir, prefix + "*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            string digits = name[prefix.Length..^".tmp".Length];
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (WriterMayBeAlive(pid, file)) continue;
            if (TryDelete(file)) deleted++;
        }
        return deleted;
    }

    internal static string TempName(string fullPath, int pid) =>
        "." + Path.GetFileName(fullPath) + "." + pid.ToString(CultureInfo.InvariantCulture) + ".tmp";

    /// <summary>
    /// True when pid runs this program and was started before the file was last written, so it may still be writing it.
    /// This process is between writes whenever it asks, so its own pid means an earlier process that had the same one.
    /// </summary>
    private static bool WriterMayBeAlive(int pid, string file)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using Process p = Process.GetProcessById(pid);
            if (p.HasExited) return false;
            using Process self = Process.GetCurrentProcess();
            if (!string.Equals(p.ProcessName, self.ProcessName, StringComparison.Ordinal)) return false;
            // A process started after the last write is a later one that got the same pid (with a margin for clock steps).
            return p.StartTime.ToUniversalTime() <= File.GetLastWriteTimeUtc(file).AddSeconds(1);
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return true; // cannot tell: keep the file
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
