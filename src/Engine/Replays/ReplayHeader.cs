using System.Numerics;

namespace Engine.Replays;

/// <summary>
/// Everything a run reads at its start besides its frames: the seed, the clocks and the fixed-step remainder carried
/// over from earlier runs of the process, the window size, the input held going in, the preferences store, the content
/// files and the game's own start state.
/// </summary>
public sealed class ReplayHeader
{
    public string GameVersion = "";
    /// <summary>When the run began (UTC ticks); for people, never read by the game.</summary>
    public long CreatedUtcTicks;
    public int SceneIndex;
    public int Seed;
    public float TimeSinceStart;
    public float UnscaledTime;
    public double RealtimeSinceStartup;
    /// <summary>Frames completed when the scene was built.</summary>
    public int FrameCount;
    /// <summary>True when the scene was built at the end of a frame (a reload), false at the loop's start.</summary>
    public bool BuiltInFrame;
    public float Accumulator;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public int Width;
    public int Height;
    /// <summary>Input held in the frame before the run's first one (what "pressed this frame" compares against).</summary>
    public ulong HeldKeys;
    public Vector2 Pointer;
    public bool PointerDown;
    public Vector2 Stick;
    /// <summary>The preferences store as it stood, in its file form.</summary>
    public string Preferences = "";
    public List<ReplayContentFile> Content = new();
    /// <summary>The game's own start state (process-wide values the run reads), in its own form.</summary>
    public byte[] GameStart = Array.Empty<byte>();

    internal void Write(BinaryWriter w)
    {
        w.Write(GameVersion);
        w.Write(CreatedUtcTicks);
        w.Write(SceneIndex);
        w.Write(Seed);
        w.Write(TimeSinceStart);
        w.Write(UnscaledTime);
        w.Write(RealtimeSinceStartup);
        w.Write(FrameCount);
        w.Write(BuiltInFrame);
        w.Write(Accumulator);
        w.Write(TimeScale);
        w.Write(FixedDeltaTime);
        w.Write(Width);
        w.Write(Height);
        w.Write(HeldKeys);
        w.Write(Pointer.X);
        w.Write(Pointer.Y);
        w.Write(PointerDown);
        w.Write(Stick.X);
        w.Write(Stick.Y);
        w.Write(Preferences);
        w.Write(Content.Count);
        foreach (ReplayContentFile c in Content)
        {
            w.Write(c.Name);
            w.Write(c.Hash);
        }
        w.Write(GameStart.Length);
        w.Write(GameStart);
    }

    internal static ReplayHeader Read(BinaryReader r)
    {
        var h = new ReplayHeader
        {
            GameVersion = r.ReadString(),
            CreatedUtcTicks = r.ReadInt64(),
            SceneIndex = r.ReadInt32(),
            Seed = r.ReadInt32(),
            TimeSinceStart = r.ReadSingle(),
            UnscaledTime = r.ReadSingle(),
            RealtimeSinceStartup = r.ReadDouble(),
            FrameCount = r.ReadInt32(),
            BuiltInFrame = r.ReadBoolean(),
            Accumulator = r.ReadSingle(),
            TimeScale = r.ReadSingle(),
            FixedDeltaTime = r.ReadSingle(),
            Width = r.ReadInt32(),
            Height = r.ReadInt32(),
            HeldKeys = r.ReadUInt64(),
            Pointer = new Vector2(r.ReadSingle(), r.ReadSingle()),
            PointerDown = r.ReadBoolean(),
            Stick = new Vector2(r.ReadSingle(), r.ReadSingle()),
            Preferences = r.ReadString(),
        };
        // A name and a hash take at least a byte each.
        int n = ReplayFile.Count(r, 1 << 12, "content files", 2);
        for (int i = 0; i < n; i++) h.Content.Add(new ReplayContentFile(r.ReadString(), r.ReadString()));
        h.GameStart = ReplayFile.Bytes(r, ReplayFile.Count(r, 1 << 20, "start state bytes", 1));
        string? wrong = Impossible(h);
        if (wrong != null) throw new InvalidDataException($"the start record holds an impossible {wrong}");
        return h;
    }

    /// <summary>The first value no run can start from (a clock that is not a number, a size of nothing), or null.</summary>
    private static string? Impossible(ReplayHeader h)
    {
        if (h.SceneIndex < 0) return "scene index";
        if (h.Width <= 0 || h.Height <= 0 || h.Width > 1 << 15 || h.Height > 1 << 15) return "window size";
        if (!float.IsFinite(h.FixedDeltaTime) || h.FixedDeltaTime < 1e-4f || h.FixedDeltaTime > 1f) return "fixed step";
        if (!float.IsFinite(h.TimeScale) || h.TimeScale < 0f || h.TimeScale > 100f) return "time scale";
        if (!Clock(h.TimeSinceStart) || !Clock(h.UnscaledTime) || !double.IsFinite(h.RealtimeSinceStartup) || h.RealtimeSinceStartup < 0) return "clock";
        if (h.FrameCount < 0) return "frame count";
        if (!float.IsFinite(h.Accumulator) || h.Accumulator < 0f || h.Accumulator > 1f) return "fixed-step remainder";
        if (!float.IsFinite(h.Pointer.X) || !float.IsFinite(h.Pointer.Y)) return "pointer";
        if (!float.IsFinite(h.Stick.X) || !float.IsFinite(h.Stick.Y)) return "stick";
        return null;
    }

    private static bool Clock(float t) => float.IsFinite(t) && t >= 0f;
}
