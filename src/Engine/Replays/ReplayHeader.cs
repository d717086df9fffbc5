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
        int n = ReplayFile.Count(r, 1 << 12, "content files");
        for (int i = 0; i < n; i++) h.Content.Add(new ReplayContentFile(r.ReadString(), r.ReadString()));
        h.GameStart = ReplayFile.Bytes(r, ReplayFile.Count(r, 1 << 20, "start state bytes"));
        if (h.SceneIndex < 0 || h.Width <= 0 || h.Height <= 0 || !float.IsFinite(h.FixedDeltaTime) || h.FixedDeltaTime < 1e-4f)
            throw new InvalidDataException("the start record holds impossible values");
        return h;
    }
}
