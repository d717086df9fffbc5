using Engine.Core;
using Source.Scripts;
using Tabrel.Content;

namespace Tabrel.Replays;

/// <summary>
/// The two crowds' sizes over one run, as the outcome screen's chart draws them: a point wherever either size changes
/// (and at the start and the end), and the marks where the run turned: who reached the finish first, each strike or
/// fall in the race that cost the player's runner or sent members of its crowd into the water, the rival's death, the
/// battle's start. Read from the run's own lists
/// by <see cref="RunRecording"/>, the run's one observer. Fixed storage: when the points fill up, every other one goes
/// (the first and the newest stay), so a long run costs no more memory and no frame allocates. Main thread only.
/// </summary>
public sealed class RunChart
{
    /// <summary>Most points kept; more thin the line out.</summary>
    public const int Capacity = 512;

    /// <summary>Most marks kept; later ones are dropped (a run has a handful).</summary>
    public const int MarkCapacity = 32;

    /// <summary>Losses this close together are one strike's (a quarter drops its dolls over a few frames).</summary>
    public const float LossMergeSeconds = 1.5f;

    private readonly RunChartPoint[] _points = new RunChartPoint[Capacity];
    private readonly RunChartMark[] _marks = new RunChartMark[MarkCapacity];
    private int _count;
    private int _markCount;
    private int _lossMark = -1;
    private int _lastMembers;
    private int _lastAway;
    private int _fallMark = -1;
    private DollKillZoneCollision? _water;
    private bool _waterLooked;
    private bool _finishNoted;
    private bool _battleNoted;
    private bool _playerDeathNoted;
    private bool _botDeathNoted;

    /// <summary>Times the points were thinned out (0 for any ordinary run).</summary>
    public int Thinned { get; private set; }

    public ReadOnlySpan<RunChartPoint> Points => _points.AsSpan(0, _count);

    public ReadOnlySpan<RunChartMark> Marks => _marks.AsSpan(0, _markCount);

    /// <summary>Seconds from the race's start to the last point.</summary>
    public float Seconds => _count == 0 ? 0f : _points[_count - 1].Seconds;

    /// <summary>The larger crowd the run ever had.</summary>
    public int Peak
    {
        get
        {
            int peak = 0;
            for (int i = 0; i < _count; i++) peak = Math.Max(peak, Math.Max(_points[i].Player, _points[i].Bot));
            return peak;
        }
    }

    /// <summary>Changes each time the chart does, so a screen redraws only then.</summary>
    public int Version { get; private set; }

    public void Clear()
    {
        _count = 0;
        _markCount = 0;
        _lossMark = -1;
        _lastMembers = 0;
        _lastAway = 0;
        _fallMark = -1;
        _water = null;
        _waterLooked = false;
        _finishNoted = _battleNoted = _playerDeathNoted = _botDeathNoted = false;
        Thinned = 0;
        Version++;
    }

    /// <summary>The sizes a crowd's label shows: its members, and its runner until the battle lists it.</summary>
    public static int Size(List<GameObject> crowd, GameObject? runner, string memberTag) =>
        crowd.Count + (runner != null && !runner.CompareTag(memberTag) ? 1 : 0);

    /// <summary>One frame of the run, seconds after its race began; close marks the run's last frame.</summary>
    public void Observe(float seconds, GameData game, EGamestate state, bool close = false)
    {
        int player = Size(game.playerTeammates, game.playerObj, GameTags.PlayerTeammate);
        int bot = Size(game.botTeammates, game.bot, GameTags.BotTeammate);
        // In the race the only way a member leaves its list is the water.
        int members = game.playerTeammates.Count;
        if (_count > 0 && state == EGamestate.Game && !game.end && members < _lastMembers) NoteLoss(seconds, _lastMembers - members);
        _lastMembers = members;
        // Members the water took for a while: listed and counted all the while, so only the water's system knows.
        if (!_waterLooked)
        {
            _waterLooked = true;
            _water = Bootstrap.systems.TryGetValue(typeof(DollKillZoneCollision), out GameSystem? w) ? w as DollKillZoneCollision : null;
        }
        int away = 0;
        if (_water != null && state == EGamestate.Game && !game.end)
            for (int i = 0; i < game.playerTeammates.Count; i++)
                if (_water.IsAway(game.playerTeammates[i])) away++;
        if (away > _lastAway) NoteFall(seconds, away - _lastAway);
        _lastAway = away;
        if (!_playerDeathNoted && game.playerDeath != DeathCause.None)
        {
            _playerDeathNoted = true;
            AddMark(new RunChartMark(seconds, game.playerDeath switch
            {
                DeathCause.Strike => RunChartMarkKind.Struck,
                DeathCause.Hole => RunChartMarkKind.InHole,
                _ => RunChartMarkKind.Fell,
            }, 1));
        }
        if (!_botDeathNoted && game.botDeath != DeathCause.None)
        {
            _botDeathNoted = true;
            AddMark(new RunChartMark(seconds, RunChartMarkKind.RivalDown, 1));
        }
        if (!_finishNoted && game.end)
        {
            _finishNoted = true;
            bool mine = Bootstrap.systems.TryGetValue(typeof(PlayerFinishCollisionSystem), out GameSystem? s)
                && s is PlayerFinishCollisionSystem finish && !finish.canCollide;
            AddMark(new RunChartMark(seconds, mine ? RunChartMarkKind.FinishedFirst : RunChartMarkKind.RivalFinishedFirst, 0));
        }
        if (!_battleNoted && state == EGamestate.Battle)
        {
            _battleNoted = true;
            AddMark(new RunChartMark(seconds, RunChartMarkKind.Battle, 0));
        }
        if (_count == 0 || close || _points[_count - 1].Player != player || _points[_count - 1].Bot != bot)
            Add(new RunChartPoint(seconds, player, bot));
    }

    /// <summary>Adds a point, thinning the line out first when it is full.</summary>
    public void Add(RunChartPoint point)
    {
        if (_count == Capacity) Thin();
        _points[_count++] = point;
        Version++;
    }

    private void Thin()
    {
        int kept = 0;
        for (int i = 0; i < _count; i += 2) _points[kept++] = _points[i];
        // The newest point stays, so the line still ends where the run stood.
        if ((_count - 1) % 2 != 0) _points[kept++] = _points[_count - 1];
        _count = kept;
        Thinned++;
    }

    private void NoteLoss(float seconds, int amount)
    {
        if (_lossMark >= 0 && seconds - _marks[_lossMark].Seconds <= LossMergeSeconds)
        {
            RunChartMark m = _marks[_lossMark];
            _marks[_lossMark] = m with { Amount = m.Amount + amount };
            Version++;
            return;
        }
        if (AddMark(new RunChartMark(seconds, RunChartMarkKind.CrowdLost, amount))) _lossMark = _markCount - 1;
    }

    private void NoteFall(float seconds, int amount)
    {
        if (_fallMark >= 0 && seconds - _marks[_fallMark].Seconds <= LossMergeSeconds)
        {
            RunChartMark m = _marks[_fallMark];
            _marks[_fallMark] = m with { Amount = m.Amount + amount };
            Version++;
            return;
        }
        if (AddMark(new RunChartMark(seconds, RunChartMarkKind.CrowdFell, amount))) _fallMark = _markCount - 1;
    }

    internal bool AddMark(RunChartMark mark)
    {
        if (_markCount == MarkCapacity) return false;
        _marks[_markCount++] = mark;
        Version++;
        return true;
    }
}
