using System.Buffers.Binary;
using System.IO.Hashing;
using System.Reflection;
using Engine.Core;
using Engine.Replays;
using Source.Scripts;
using Tabrel.Analytics;
using Tabrel.Content.Levels;

namespace Tabrel.Replays;

/// <summary>
/// The game's side of replays: the game version and level files, the process-wide values a run starts from, the run's
/// course (level, race start and end, crowds, outcome, analytics events, error lines) followed frame by frame, and a
/// digest of the runners, the crowds and the dolls. The desktop game records with it and playback compares with it.
/// Main thread only.
/// </summary>
public sealed class RunRecording : IReplayContent, IDisposable
{
    private readonly RecordingAnalyticsClient _analytics;
    private readonly byte[] _digestBuffer = new byte[4096];
    private IReadOnlyList<ReplayContentFile>? _files;
    private RunRecord _run = new();
    private GameData? _game;
    private bool _sawMenu;
    private int _eventStart;
    private double _seconds;
    private double _raceStart = -1;
    private double _raceEnd = -1;
    private bool _decided;
    private bool _listening;
    private readonly BattleWatch _battle = new();

    /// <param name="analytics">The client the game reports to, whose copies give each run's events.</param>
    public RunRecording(RecordingAnalyticsClient analytics) => _analytics = analytics;

    /// <summary>The Game assembly's informational version (with the source revision when built from a checkout).</summary>
    public static string GameVersion { get; } =
        typeof(Bootstrap).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public string Version => GameVersion;

    /// <summary>Stops counting error lines (tools and tests; the game keeps one for the whole process).</summary>
    public void Dispose()
    {
        if (Active == this) Active = null;
        if (_listening) Log.Written -= OnLog;
        _listening = false;
    }

    /// <summary>
    /// The level files, hashed once: the game builds each template once a process, so later edits are not read.
    /// XxHash128, not a cryptographic hash: it only tells an edited file, and SHA-256 loaded OpenSSL into the start.
    /// </summary>
    public IReadOnlyList<ReplayContentFile> ContentFiles => _files ??= HashLevelFiles(LevelLibrary.Directory);

    public bool Decided => _decided;

    /// <summary>True once the race has begun (the menu's START was pressed).</summary>
    public bool Played => _raceStart >= 0;

    /// <summary>The run so far (complete once <see cref="Decided"/>).</summary>
    public RunRecord Run => _run;

    public static IReadOnlyList<ReplayContentFile> HashLevelFiles(string folder)
    {
        var list = new List<ReplayContentFile>();
        if (!Directory.Exists(folder)) return list;
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "level*.json");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The level library says so in its own line; a replay then names no level file.
            return list;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string f in files)
        {
            try
            {
                list.Add(new ReplayContentFile(Path.GetFileName(f), Convert.ToHexString(XxHash128.Hash(File.ReadAllBytes(f)))));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                list.Add(new ReplayContentFile(Path.GetFileName(f), "unreadable"));
            }
        }
        return list;
    }

    public byte[] CaptureStart()
    {
        var bytes = new byte[13];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, (int)Bootstrap.lastState);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4), StaticValues.time);
        bytes[8] = (byte)(StaticValues.canChange ? 1 : 0);
        bytes[9] = (byte)(StaticValues.gameEnded ? 1 : 0);
        return bytes;
    }

    public void RestoreStart(byte[] start)
    {
        if (start.Length < 10) return;
        Bootstrap.lastState = (EGamestate)BinaryPrimitives.ReadInt32LittleEndian(start);
        StaticValues.time = BinaryPrimitives.ReadSingleLittleEndian(start.AsSpan(4));
        StaticValues.canChange = start[8] != 0;
        StaticValues.gameEnded = start[9] != 0;
    }

    public void RunStarting()
    {
        if (!_listening)
        {
            Log.Written += OnLog;
            _listening = true;
        }
        _run = new RunRecord();
        _game = null;
        _sawMenu = false;
        _eventStart = _analytics.Events.Count;
        _seconds = 0;
        _raceStart = -1;
        _raceEnd = -1;
        _decided = false;
        StartChart();
        _battle.Reset();
    }

    public void AfterUpdates(float frameSeconds)
    {
        if (_decided) return;
        _seconds += Time.FrameDeltaTime;
        // The installer publishes this scene's states in the same start pass that adds its GameData.
        GameState? current = Bootstrap.currentState;
        if (current == null) return;
        EGamestate state = current.Type;
        _game ??= Bootstrap.CurrentGame;
        if (_game == null) return;
        if (!_sawMenu && state != EGamestate.Loading)
        {
            _sawMenu = true;
            NoteLevel();
        }
        if (_raceStart < 0 && state == EGamestate.Game) _raceStart = _seconds;
        if (_raceStart >= 0 && _raceEnd < 0 && (_game.end || state != EGamestate.Game))
        {
            _raceEnd = _seconds;
            NoteCrowds();
        }
        // "Battle" has just listed the runners, before any contact of the fight.
        if (_run.FightersAtStart == null && state == EGamestate.Battle && _game.playerTeammates.Contains(_game.playerObj))
            _run.FightersAtStart = (_game.playerTeammates.Count, _game.botTeammates.Count);
        FollowChart(state);
        _battle.Frame(_game, state);
        if (state is EGamestate.Win or EGamestate.Lose or EGamestate.Tie) Decide(state);
    }

    public ulong Digest()
    {
        Span<byte> b = _digestBuffer;
        int n = 0;
        ulong hash = 0;
        GameState? current = Bootstrap.currentState;
        Put(ref n, ref hash, current == null ? 0 : (int)current.Type);
        Put(ref n, ref hash, BitConverter.SingleToInt32Bits(Time.TimeSinceStart));
        GameData? g = _game;
        if (g != null && g.playerObj != null)
        {
            Put(ref n, ref hash, g.rouletteIndex);
            Put(ref n, ref hash, (g.end ? 1 : 0) | (g.playerFall ? 2 : 0) | (g.botFall ? 4 : 0));
            Put(ref n, ref hash, BitConverter.SingleToInt32Bits(StaticValues.time));
            Put(ref n, ref hash, g.playerObj);
            if (g.bot != null) Put(ref n, ref hash, g.bot);
            Put(ref n, ref hash, g.playerTeammates.Count);
            Put(ref n, ref hash, g.botTeammates.Count);
            Put(ref n, ref hash, g.dolls.Count);
            for (int i = 0; i < g.playerTeammates.Count; i++) Put(ref n, ref hash, g.playerTeammates[i]);
            for (int i = 0; i < g.botTeammates.Count; i++) Put(ref n, ref hash, g.botTeammates[i]);
        }
        return XxHash64.HashToUInt64(b[..n], (long)hash);
    }

    public byte[] CaptureEnd() => End().ToBytes();

    /// <summary>What the run came to: complete when decided, else what it came to so far (a reload, quitting, a timeout).</summary>
    public RunRecord End()
    {
        if (!_decided) Close();
        return _run;
    }

    /// <summary>Drops the copies of the events sent so far (long sessions); call between runs.</summary>
    public void ForgetEvents()
    {
        _analytics.Clear();
        _eventStart = 0;
    }

    /// <summary>Fills in what a run that ended without an outcome (a reload, quitting) came to so far.</summary>
    private void Close()
    {
        if (_raceEnd < 0 && _game != null && _game.playerTeammates != null) NoteCrowds();
        Finish();
    }

    private void NoteCrowds()
    {
        _run.PlayerCrowd = _game!.playerTeammates.Count;
        _run.BotCrowd = _game.botTeammates.Count;
        _run.Joins = _game.activeDolls;
        _run.StrikesAway = _game.strikesAway;
    }

    private void Decide(EGamestate state)
    {
        _decided = true;
        _run.FightersAtEnd = (_game!.playerTeammates.Count, _game.botTeammates.Count);
        _run.Outcome = state switch { EGamestate.Win => "Win", EGamestate.Lose => "Lose", _ => "Tie" };
        _run.End = state == EGamestate.Tie ? "standoff"
            : Bootstrap.GetLastGamestate() == EGamestate.Battle ? "battle"
            : state == EGamestate.Lose ? "playerKilled" : "opponentKilled";
        Finish();
    }

    private void Finish()
    {
        double start = _raceStart < 0 ? _seconds : _raceStart;
        _run.RaceSeconds = Math.Round((_raceEnd < 0 ? _seconds : _raceEnd) - start, 1);
        _run.RunSeconds = Math.Round(_seconds - start, 1);
        _run.FightSeconds = Math.Round(_battle.FightSeconds, 1);
        _run.FightersInView = _battle.FightersInView is { } share ? Math.Round(share, 3) : null;
        _run.UnderFloorFrames = _battle.UnderFloorFrames;
        _run.Analytics.Clear();
        for (int i = _eventStart; i < _analytics.Events.Count; i++) _run.Analytics.Add(_analytics.Events[i]);
    }

    private void NoteLevel()
    {
        if (!Bootstrap.systems.TryGetValue(typeof(LevelLoadingSystem), out GameSystem? s) || s is not LevelLoadingSystem loader) return;
        for (int i = Bootstrap.itemsToInject.Count - 1; i >= 0; i--)
        {
            if (Bootstrap.itemsToInject[i] is not PlayerData p) continue;
            _run.EarnedLevel = p.earnedLevel;
            _run.Template = loader.LoadedTemplateNumber;
            break;
        }
        _run.LevelLabel = loader.levelTxt?.Value ?? "";
        _run.Opponent = loader.enemyName?.Value ?? "";
    }

    private void OnLog(LogEntry e)
    {
        if (e.Level != LogLevel.Error || _decided) return;
        _run.ErrorLines++;
        _run.Exception ??= ExceptionMessage(e.Message);
    }

    /// <summary>The message of an exception the engine logged ("... failed: Type: message\n   at ..."), else null.</summary>
    public static string? ExceptionMessage(string line)
    {
        int at = line.IndexOf(" failed: ", StringComparison.Ordinal);
        if (at < 0) return null;
        string rest = line[(at + 9)..];
        int nl = rest.IndexOf('\n');
        if (nl >= 0) rest = rest[..nl].TrimEnd('\r');
        int colon = rest.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0 || !rest[..colon].EndsWith("Exception", StringComparison.Ordinal)) return null;
        return rest[(colon + 2)..];
    }

    private void Put(ref int n, ref ulong hash, int value)
    {
        if (n + 4 > _digestBuffer.Length) Flush(ref n, ref hash);
        BinaryPrimitives.WriteInt32LittleEndian(_digestBuffer.AsSpan(n), value);
        n += 4;
    }

    private void Put(ref int n, ref ulong hash, GameObject go)
    {
        System.Numerics.Vector3 p = go.Transform.Position;
        Put(ref n, ref hash, go.ActiveInHierarchy ? 1 : 0);
        Put(ref n, ref hash, BitConverter.SingleToInt32Bits(p.X));
        Put(ref n, ref hash, BitConverter.SingleToInt32Bits(p.Y));
        Put(ref n, ref hash, BitConverter.SingleToInt32Bits(p.Z));
    }

    private void Flush(ref int n, ref ulong hash)
    {
        hash = XxHash64.HashToUInt64(_digestBuffer.AsSpan(0, n), (long)hash);
        n = 0;
    }

    // ---- The outcome screen's chart: drawn from this observer's own view of the run's lists. ----

    /// <summary>The recording following the run now in play (the window's recorder, a playback, a tool's run), or null.</summary>
    public static RunRecording? Active { get; private set; }

    /// <summary>Both crowds over the run so far, with the marks where it turned.</summary>
    public RunChart Chart { get; } = new();

    private void StartChart()
    {
        Chart.Clear();
        Active = this;
    }

    private void FollowChart(EGamestate state)
    {
        if (_raceStart < 0 || _game == null) return;
        Chart.Observe((float)(_seconds - _raceStart), _game, state, close: state is EGamestate.Win or EGamestate.Lose or EGamestate.Tie);
    }
}
