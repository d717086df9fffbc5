using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Replays;

/// <summary>
/// Plays a recorded run back frame for frame: puts back what the run read at its start (seed, clocks, fixed-step
/// remainder, window size, held input, preferences, the game's start state), then gives the loop each frame's time and
/// input and compares the game's state digests with the recorded ones. The preferences go into the current data folder,
/// so point it at a folder of its own first. Main thread only.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly ReplayFile _file;
    private readonly IReplayContent _content;
    private int _nextDigest;

    public ReplayPlayer(ReplayFile file, IReplayContent content)
    {
        _file = file ?? throw new ArgumentNullException(nameof(file));
        _content = content ?? throw new ArgumentNullException(nameof(content));
    }

    public ReplayFile File => _file;

    /// <summary>
    /// Plays the recorded preferences from memory, never writing them (<see cref="PlayerPrefs.Sandboxed"/>): for the
    /// game's own window, whose data folder is the player's. Off, they become the current data folder's file (a tool's
    /// folder of its own).
    /// </summary>
    public bool PreferencesInMemory { get; init; }

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Done => Frame >= _file.Frames.Length;

    /// <summary>First frame whose state digest differs from the recorded one, or -1.</summary>
    public int FirstMismatch { get; private set; } = -1;

    /// <summary>Game seconds (clamped frame times) played up to the first mismatch.</summary>
    public double MismatchSeconds { get; private set; }

    private double _seconds;

    /// <summary>
    /// The content files the replay names that differ from this game's, as one line, or null when they agree.
    /// </summary>
    public string? ContentDifference()
    {
        var mine = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (ReplayContentFile c in _content.ContentFiles) mine[c.Name] = c.Hash;
        var differ = new List<string>();
        foreach (ReplayContentFile c in _file.Header.Content)
            if (!mine.TryGetValue(c.Name, out string? h) || h != c.Hash) differ.Add(c.Name);
        // The names come from the file: quoted cut and on one line, whatever they hold.
        return differ.Count == 0 ? null : ReadableText.Line("recorded with other content: " + string.Join(", ", differ), 160);
    }

    /// <summary>Puts the run's start back and builds its scene on host; frames follow with <see cref="PlayFrame"/>.</summary>
    public void Start(HeadlessHost host)
    {
        PrepareStart(host.Loop);
        host.AfterUpdate = (_, _) => AfterUpdates();
        host.Start(_file.Header.SceneIndex);
        FinishStart();
    }

    /// <summary>
    /// Everything of the start that precedes the build, for a host that builds the scene itself (a window): call, then
    /// start the host, then call <see cref="FinishStart"/> before its first frame.
    /// </summary>
    public void PrepareStart(EngineLoop loop)
    {
        ReplayHeader h = _file.Header;
        Time.TimeSinceStart = h.TimeSinceStart;
        Time.UnscaledTime = h.UnscaledTime;
        Time.RealtimeSinceStartup = h.RealtimeSinceStartup;
        Time.FrameCount = h.FrameCount;
        Time.TimeScale = h.TimeScale;
        Time.FixedDeltaTime = h.FixedDeltaTime;
        loop.Accumulator = h.Accumulator;
        Screen.SetSize(h.Width, h.Height);
        for (int k = 1; k < ReplayFrame.KeyCount; k++) InputState.SetKey((Key)k, (h.HeldKeys & (1ul << k)) != 0);
        InputState.SetPointer(h.Pointer, h.PointerDown);
        InputState.SetGamepadStick(h.Stick);
        InputState.BeginFrame();
        if (PreferencesInMemory) PlayerPrefs.Sandbox(h.Preferences);
        else PlayerPrefs.Restore(h.Preferences);
        _content.RestoreStart(h.GameStart);
        Engine.Core.Random.InitState(h.Seed);
        _content.RunStarting();
        // A reload builds the scene inside a frame, the first load outside one.
        Time.InFrame = h.BuiltInFrame;
        Frame = 0;
        _nextDigest = 0;
        FirstMismatch = -1;
        _seconds = 0;
    }

    /// <summary>After the build: the frame count a reload at the end of a frame would have moved on.</summary>
    public void FinishStart()
    {
        Time.InFrame = false;
        if (_file.Header.BuiltInFrame) Time.FrameCount = _file.Header.FrameCount + 1;
    }

    /// <summary>Plays the next frame on host; false when there is none.</summary>
    public bool PlayFrame(HeadlessHost host)
    {
        if (Done) return false;
        ReplayFrame f = _file.Frames[Frame];
        host.FrameSeconds = f.Seconds;
        for (int k = 1; k < ReplayFrame.KeyCount; k++) host.SetKey((Key)k, (f.Keys & (1ul << k)) != 0);
        host.SetFocus(f.Focused);
        host.SetPointer(f.Pointer, f.PointerDown);
        host.SetGamepadStick(f.Stick);
        Screen.SetSize(f.Width, f.Height);
        // The game pauses itself from the input played back; this only matters where something else paused it.
        if (GamePause.IsPaused != f.Paused) GamePause.Set(f.Paused);
        host.RunFrames(1);
        return true;
    }

    /// <summary>For a window: writes the next frame's input over what the devices gave; returns its frame time.</summary>
    public float ApplyFrame(EngineLoop loop)
    {
        ReplayFrame f = _file.Frames[Math.Min(Frame, _file.Frames.Length - 1)];
        f.Apply();
        if (GamePause.IsPaused != f.Paused) GamePause.Set(f.Paused);
        return f.Seconds;
    }

    /// <summary>After the updates of the frame being played (the headless host calls it where it would draw).</summary>
    public void AfterUpdates()
    {
        if (Done) return;
        float seconds = _file.Frames[Frame].Seconds;
        _content.AfterUpdates(seconds);
        _seconds += Math.Clamp(seconds, 0f, EngineLoop.MaxFrameTime);
        ReplayDigest[] digests = _file.Digests;
        if (_nextDigest < digests.Length && digests[_nextDigest].Frame == Frame)
        {
            if (FirstMismatch < 0 && _content.Digest() != digests[_nextDigest].Value)
            {
                FirstMismatch = Frame;
                MismatchSeconds = _seconds;
            }
            _nextDigest++;
        }
        Frame++;
    }
}
