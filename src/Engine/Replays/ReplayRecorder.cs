using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Replays;

/// <summary>
/// Records every run a host plays, from the scene build to the outcome (or the next load, or quitting), into one file
/// per run under <see cref="Folder"/>, keeping the newest <see cref="Kept"/> (and the ones the player keeps). At each build it seeds the random source
/// afresh and notes everything the run reads at its start; the host then calls <see cref="BeginFrame"/> once the
/// frame's input is written and <see cref="AfterUpdates"/> after the frame's updates, before drawing. A digest of the
/// game's state goes in about once a second of play. Steady-state frames allocate nothing. Main thread only.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Replays kept in the folder; the oldest the player did not keep go past this many (<see cref="ReplayFolder"/>).</summary>
    public const int Kept = ReplayFolder.Kept;

    /// <summary>Seconds of play between two state digests.</summary>
    public const float DigestSeconds = 1f;

    private readonly IReplayContent _content;
    private readonly MemoryStream _frames = new(1 << 16);
    private readonly BinaryWriter _writer;
    private ReplayFrameCodec _codec = new();
    private ReplayDigest[] _digests = new ReplayDigest[1024];
    private int _digestCount;
    private ReplayHeader? _header;
    private EngineLoop? _loop;
    private int _frameCount;
    private float _lastSeconds;
    private float _sinceDigest;
    private bool _recording;

    /// <param name="content">The game's side: version, content files, start and end records, digests.</param>
    /// <param name="folder">Where the files go; the data folder's "replays" unless given.</param>
    public ReplayRecorder(IReplayContent content, string? folder = null)
    {
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _writer = new BinaryWriter(_frames);
        _folder = folder;
    }

    private string? _folder;

    /// <summary>Where the files go; resolved at the first write, so a data folder that cannot be made costs only the replays.</summary>
    public string Folder => _folder ??= Path.Combine(DataFolder.Path, "replays");

    /// <summary>Where each run's seed comes from; any source will do, as the seed is recorded.</summary>
    public Func<int> NextSeed { get; set; } = static () => System.Random.Shared.Next();

    /// <summary>True between a run's build and its end.</summary>
    public bool Recording => _recording;

    /// <summary>Frames recorded in the current run.</summary>
    public int FrameCount => _frameCount;

    /// <summary>Path of the last replay written, or null.</summary>
    public string? LastWritten { get; private set; }

    /// <summary>Raised with the path after each replay is written.</summary>
    public event Action<string>? Written;

    /// <summary>Starts recording the runs of loop from its next scene build on. Call before the loop starts.</summary>
    public void Attach(EngineLoop loop)
    {
        _loop = loop ?? throw new ArgumentNullException(nameof(loop));
        SceneManager.SceneBuilding -= OnSceneBuilding;
        SceneManager.SceneBuilding += OnSceneBuilding;
    }

    /// <summary>Stops listening; an open run is written first (as on quitting).</summary>
    public void Detach()
    {
        Finish("quit");
        SceneManager.SceneBuilding -= OnSceneBuilding;
    }

    /// <summary>Records this frame's time and the input now in the input state. Call right before the loop runs the frame.</summary>
    public void BeginFrame(float frameSeconds)
    {
        if (!_recording) return;
        ReplayFrame f = ReplayFrame.Capture(frameSeconds, GamePause.IsPaused);
        _codec.Write(_writer, f);
        _lastSeconds = frameSeconds;
        _frameCount++;
    }

    /// <summary>After the frame's updates: follows the run, digests the state when due, and ends the run at its outcome.</summary>
    public void AfterUpdates()
    {
        if (!_recording || _frameCount == 0) return;
        bool decided;
        try
        {
            _content.AfterUpdates(_lastSeconds);
            _sinceDigest += Math.Clamp(_lastSeconds, 0f, EngineLoop.MaxFrameTime);
            decided = _content.Decided;
            if (_sinceDigest >= DigestSeconds || decided)
            {
                _sinceDigest = _sinceDigest >= DigestSeconds ? _sinceDigest - DigestSeconds : _sinceDigest;
                AddDigest(new ReplayDigest(_frameCount - 1, _content.Digest()));
            }
        }
        catch (Exception e)
        {
            // The recording must never stop the game: this run goes unrecorded.
            Log.Warning($"Replay of this run dropped: following the run failed: {e.Message}");
            _recording = false;
            return;
        }
        if (decided) Finish("outcome");
    }

    /// <summary>Writes the open run, if any, and stops recording until the next scene build.</summary>
    public void Finish(string reason)
    {
        if (!_recording || _header == null) return;
        _recording = false;
        // A start closed on the menu holds no run worth watching; keeping it would push a real one out of the newest fifty.
        if (!_content.Played) return;
        byte[] bytes;
        try
        {
            _writer.Flush();
            bytes = ReplayFile.Encode(_header, _frames.GetBuffer().AsSpan(0, (int)_frames.Length), _frameCount,
                _digests.AsSpan(0, _digestCount), reason, _content.CaptureEnd());
        }
        catch (Exception e)
        {
            Log.Warning($"Replay of this run dropped: it could not be put together: {e.Message}");
            return;
        }
        string path = FileName(_header.CreatedUtcTicks);
        try
        {
            path = Path.Combine(Folder, path);
            AtomicFile.WriteAllBytes(path, bytes);
            LastWritten = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Replay of this run not saved to '{path}': {e.Message}");
            return;
        }
        Prune();
        Written?.Invoke(path);
    }

    private void OnSceneBuilding(int index)
    {
        Finish("reload");
        int seed = NextSeed();
        Engine.Core.Random.InitState(seed);
        try
        {
            Begin(index, seed);
        }
        catch (Exception e)
        {
            Log.Warning($"Replay of this run not recorded: its start could not be noted: {e.Message}");
            _recording = false;
        }
    }

    private void Begin(int index, int seed)
    {
        _header = new ReplayHeader
        {
            GameVersion = _content.Version,
            CreatedUtcTicks = NextStamp(),
            SceneIndex = index,
            Seed = seed,
            TimeSinceStart = Time.TimeSinceStart,
            UnscaledTime = Time.UnscaledTime,
            RealtimeSinceStartup = Time.RealtimeSinceStartup,
            FrameCount = Time.FrameCount,
            BuiltInFrame = Time.InFrame,
            Accumulator = _loop?.Accumulator ?? 0f,
            TimeScale = Time.TimeScale,
            FixedDeltaTime = Time.FixedDeltaTime,
            Width = Screen.Width,
            Height = Screen.Height,
            HeldKeys = ReplayFrame.HeldKeys(),
            Pointer = InputState.PointerPosition,
            PointerDown = InputState.PointerDown,
            Stick = InputState.GamepadStick,
            Preferences = PlayerPrefs.Snapshot(),
            Content = new List<ReplayContentFile>(_content.ContentFiles),
            GameStart = _content.CaptureStart(),
        };
        _content.RunStarting();
        _frames.SetLength(0);
        _codec = new ReplayFrameCodec();
        _digestCount = 0;
        _frameCount = 0;
        _sinceDigest = 0f;
        _recording = true;
    }

    private void AddDigest(ReplayDigest d)
    {
        if (_digestCount == _digests.Length) Array.Resize(ref _digests, _digests.Length * 2);
        _digests[_digestCount++] = d;
    }

    private long _lastStamp;

    /// <summary>The run's start time, made later than the last one so two runs never share a file name.</summary>
    private long NextStamp()
    {
        long now = DateTime.UtcNow.Ticks;
        now -= now % TimeSpan.TicksPerMillisecond;
        if (now <= _lastStamp) now = _lastStamp + TimeSpan.TicksPerMillisecond;
        _lastStamp = now;
        return now;
    }

    internal static string FileName(long utcTicks) => ReplayFolder.FileName(utcTicks);

    /// <summary>Drops the oldest replays past <see cref="Kept"/> (never one the player keeps) and temporary files of writers that are gone.</summary>
    private void Prune()
    {
        try
        {
            foreach (string tmp in Directory.GetFiles(Folder, ".run-*" + ReplayFile.Extension + ".*.tmp"))
            {
                string name = Path.GetFileName(tmp)[1..];
                AtomicFile.DeleteOrphans(Path.Combine(Folder, name[..(name.IndexOf(ReplayFile.Extension, StringComparison.Ordinal) + ReplayFile.Extension.Length)]));
            }
            ReplayFolder.Prune(Folder, Kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An old replay left in place costs a little disk, nothing more.
        }
    }
}
