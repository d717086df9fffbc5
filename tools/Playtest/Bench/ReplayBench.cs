using System.Diagnostics;
using System.Globalization;
using Engine.Replays;
using Playtest.Replays;

namespace Playtest.Bench;

/// <summary>
/// What recording costs: whole runs played through the window's input path (pointer drags, clicks) with the desktop
/// host's recorder attached, at uneven frame times or at a vsync'd pace. Prints the recorder's microseconds a frame
/// against the frame's own and against a 60 fps frame, the bytes it allocates in steady frames, and the size of the
/// files, also per minute of play; then checks each file plays back to matches.
/// </summary>
internal static class ReplayBench
{
    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return 0;
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    public static int Run(Options opts)
    {
        int runs = opts.Int("runs");
        int seed = opts.Int("seed");
        bool vsync = opts.Flag("vsync");
        string dir = Path.Combine(Path.GetTempPath(), "tabrel-bench-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var drive = new RecordingDrive(Path.Combine(dir, "record"), seed, RecordingDrive.Steering.Drag) { Vsync = vsync, Linger = opts.Flag("linger") };
            drive.Start();
            var files = new List<string>();
            for (int i = 0; i < runs; i++)
            {
                string? path = drive.PlayRun();
                if (path != null) files.Add(path);
                drive.Restart();
            }
            double recUs = drive.RecorderTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, drive.MeasuredFrames);
            double frameUs = drive.FrameTicks * 1e6 / Stopwatch.Frequency / Math.Max(1, drive.MeasuredFrames);

            long bytes = 0;
            double seconds = 0, longest = 0;
            long longestBytes = 0;
            int matches = 0;
            foreach (string f in files)
            {
                long size = new FileInfo(f).Length;
                if (!ReplayPlayback.TryOpen(f, out ReplayFile? file, out Tabrel.Replays.RunRecord? recorded, out string error))
                {
                    Console.Error.WriteLine($"{f}: {error}");
                    continue;
                }
                double s = 0;
                foreach (ReplayFrame fr in file!.Frames) s += fr.Seconds;
                bytes += size;
                seconds += s;
                if (s > longest) { longest = s; longestBytes = size; }
                if (ReplayPlayback.PlayHeadless(file, recorded!, Path.Combine(dir, "play")).Matches) matches++;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"replay\":{{\"runs\":{files.Count},\"pace\":\"{(vsync ? "vsync" : "uneven 8-40 ms")}\",\"measuredFrames\":{drive.MeasuredFrames},\"recorderUsPerFrame\":{recUs:0.00},\"frameUs\":{frameUs:0.0},\"shareOfSimulatedFrame\":\"{recUs / frameUs * 100:0.00} %\",\"shareOf60FpsFrame\":\"{recUs / 16_667 * 100:0.000} %\",\"recorderBytesSteady\":{drive.RecorderBytes},\"outcomeFrameWriteMsMedian\":{Median(drive.WriteMs):0.00},\"fileBytesAverage\":{bytes / Math.Max(1, files.Count)},\"secondsRecorded\":{seconds:0.0},\"bytesPerMinute\":{bytes / Math.Max(1e-9, seconds) * 60:0},\"longestRunSeconds\":{longest:0.0},\"longestRunBytes\":{longestBytes},\"playedBackMatching\":{matches}}}}}"));
            return matches == files.Count ? 0 : 1;
        }
        finally
        {
            Engine.Storage.PlayerPrefs.Unload();
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
