using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>
/// Which quarters of each roulette its kill objects will knock out when the count reaches the kill window, worked
/// out every frame from the spin the roulette system runs: the part turns by rate × time left × frame time each
/// frame until <see cref="ChangePlatformSystem.StopTime"/>, so the turn still to come is known once the cycle's rate
/// is drawn. The kill objects' and the sectors' own boxes decide what touches what, and the contacts of one physics
/// step reach the kill objects sector by sector in the order the sectors were built, so a box over two quarters
/// strikes the first of them. Everything that shows or plans round the strike reads it from here.
/// </summary>
public sealed class StrikeForecast
{
    /// <summary>Weight of the newest frame in the running means of the frame time.</summary>
    private const float FrameSmoothing = 0.1f;

    /// <summary>Growth of the forecast's doubt with the time left: the running means' own wobble over the turn to come.</summary>
    private const float DoubtPerSecond = 0.2f;

    private RouletteScript[] _roulettes = Array.Empty<RouletteScript>();
    private int[] _masks = Array.Empty<int>();
    private FloorRect[][] _floor = Array.Empty<FloorRect[]>();
    private int[][] _floorQuarter = Array.Empty<int[]>();
    private KillObj[][] _kills = Array.Empty<KillObj[]>();
    private BoxCollider[][] _killBoxes = Array.Empty<BoxCollider[]>();
    private bool[] _armed = Array.Empty<bool>();
    // Each kill box's turned footprint, worked out once per pose rather than once per sector box.
    private FloorRect[] _turned = Array.Empty<FloorRect>();
    private bool[] _turnedReady = Array.Empty<bool>();
    private float _meanFrame, _meanFrameSquared;

    /// <summary>Seconds until the kill window opens (0 once it has).</summary>
    public float SecondsToWindow { get; private set; }

    /// <summary>Degrees the running part still turns before the window opens, and before it stops.</summary>
    public float TurnToWindow { get; private set; }

    public float TurnToStop { get; private set; }

    /// <summary>The index of the roulette that turns, or -1.</summary>
    public int Turning { get; private set; } = -1;

    public int Count => _roulettes.Length;

    public RouletteScript RouletteAt(int index) => _roulettes[index];

    /// <summary>Quarters (bit k = the roulette's sectors[k]) the roulette at index will lose in this window.</summary>
    public int MaskOf(int index) => _masks[index];

    /// <summary>Index of roulette in the course, or -1.</summary>
    public int IndexOf(RouletteScript roulette) => Array.IndexOf(_roulettes, roulette);

    /// <summary>Reads the course's sectors and kill objects once; their boxes do not move except with the turning part.</summary>
    public void Prepare(GameObject[] rolls)
    {
        int n = rolls.Length;
        _roulettes = new RouletteScript[n];
        _masks = new int[n];
        _floor = new FloorRect[n][];
        _floorQuarter = new int[n][];
        _kills = new KillObj[n][];
        _killBoxes = new BoxCollider[n][];
        int most = 0;
        var boxes = new List<BoxCollider>();
        var floor = new List<FloorRect>();
        var quarters = new List<int>();
        for (int i = 0; i < n; i++)
        {
            RouletteScript r = rolls[i].GetComponent<RouletteScript>()!;
            _roulettes[i] = r;
            floor.Clear();
            quarters.Clear();
            for (int k = 0; k < r.sectors.Length && k < 32; k++)
            {
                boxes.Clear();
                r.sectors[k].GetComponents(boxes);
                for (int b = 0; b < boxes.Count; b++)
                {
                    if (boxes[b].IsTrigger) continue;
                    floor.Add(Rect(boxes[b]));
                    quarters.Add(k);
                }
            }
            _floor[i] = floor.ToArray();
            _floorQuarter[i] = quarters.ToArray();

            var kills = new List<KillObj>();
            var killBoxes = new List<BoxCollider>();
            GameObject? rot = r.rotatingObject;
            if (rot != null)
                for (int c = 0; c < rot.Transform.ChildCount; c++)
                {
                    GameObject child = rot.Transform.GetChild(c).GameObject;
                    if (child.GetComponent<KillObj>() is not { } kill || child.GetComponent<BoxCollider>() is not { } box) continue;
                    kills.Add(kill);
                    killBoxes.Add(box);
                }
            _kills[i] = kills.ToArray();
            _killBoxes[i] = killBoxes.ToArray();
            most = Math.Max(most, kills.Count);
        }
        _armed = new bool[most];
        _turned = new FloorRect[most];
        _turnedReady = new bool[most];
        Turning = -1;
    }

    /// <summary>
    /// Works the forecast out for this frame, after the count and the turn of the frame. turning is the index of the
    /// roulette whose part turns (or -1); rate is its degrees per second per second left, signed by the direction.
    /// </summary>
    public void Update(int turning, float timeLeft, float rate, float frameSeconds)
    {
        if (frameSeconds > 0f)
        {
            if (_meanFrame <= 0f)
            {
                _meanFrame = frameSeconds;
                _meanFrameSquared = frameSeconds * frameSeconds;
            }
            else
            {
                _meanFrame += (frameSeconds - _meanFrame) * FrameSmoothing;
                _meanFrameSquared += (frameSeconds * frameSeconds - _meanFrameSquared) * FrameSmoothing;
            }
        }
        // Each frame turns by the time left after it, so the turn falls short of the smooth one by half the sum of
        // the squared frame times: uneven frames count by their mean square over their mean.
        float frame = _meanFrame > 0f ? _meanFrameSquared / _meanFrame : 1f / 60f;
        Turning = turning;
        SecondsToWindow = MathF.Max(0f, timeLeft - KillObj.KillWindow);
        TurnToWindow = turning >= 0 ? TurnUntil(timeLeft, rate, frame, KillObj.KillWindow, true) : 0f;
        TurnToStop = turning >= 0 ? TurnUntil(timeLeft, rate, frame, ChangePlatformSystem.StopTime, false) : 0f;
        float rearmBy = Time.TimeSinceStart + SecondsToWindow;
        for (int i = 0; i < _roulettes.Length; i++)
        {
            if (i != turning)
            {
                _masks[i] = Resolve(i, 0f, 0f, rearmBy);
                continue;
            }
            int mask = Resolve(i, TurnToWindow, TurnToStop, rearmBy);
            // A pose on the edge between two outcomes: the frames still to come decide it, so the warning keeps what
            // it showed while that is as likely, instead of flickering between the two.
            float doubt = Doubt(timeLeft, rate);
            if (mask != _masks[i] && doubt > 0f
                && (Resolve(i, TurnToWindow - doubt, TurnToStop - doubt, rearmBy) == _masks[i]
                    || Resolve(i, TurnToWindow + doubt, TurnToStop + doubt, rearmBy) == _masks[i]))
                mask = _masks[i];
            _masks[i] = mask;
        }
    }

    /// <summary>
    /// Degrees the turn still to come may be off by, about two spreads: the frame that crosses into the window and
    /// the running means both move with the spread of the frame times (steady frames leave no doubt).
    /// </summary>
    private float Doubt(float timeLeft, float rate)
    {
        float spread = MathF.Sqrt(MathF.Max(0f, _meanFrameSquared - _meanFrame * _meanFrame));
        return MathF.Abs(rate) * spread * (2f * KillObj.KillWindow + DoubtPerSecond * timeLeft);
    }

    /// <summary>
    /// Degrees turned over the frames still to come, at this frame time, while the time left after a frame is above
    /// until (and in the first frame that reaches it, when that frame counts): Σ rate × (t − j·dt) × dt.
    /// </summary>
    public static float TurnUntil(float timeLeft, float rate, float frame, float until, bool includeReaching)
    {
        if (timeLeft <= until || frame <= 0f) return 0f;
        int reach = (int)MathF.Ceiling((timeLeft - until) / frame);
        int frames = includeReaching ? reach : reach - 1;
        if (frames <= 0) return 0f;
        return rate * frame * (frames * timeLeft - frame * frames * (frames + 1) * 0.5f);
    }

    /// <summary>The quarters struck: first at the window's opening pose, then by those left armed at the stopping pose.</summary>
    private int Resolve(int i, float toWindow, float toStop, float rearmBy)
    {
        KillObj[] kills = _kills[i];
        int gone = 0;
        GameObject[] sectors = _roulettes[i].sectors;
        for (int k = 0; k < sectors.Length && k < 32; k++)
            if (!sectors[k].ActiveInHierarchy) gone |= 1 << k;
        int armed = 0;
        for (int k = 0; k < kills.Length; k++)
        {
            KillObj kill = kills[k];
            _armed[k] = kill.GameObject.ActiveInHierarchy && (kill.canCollide || kill.rearmAt <= rearmBy);
            if (_armed[k]) armed++;
        }
        if (armed == 0) return 0;
        int struck = Strike(i, toWindow, gone);
        if (toStop != toWindow) struck |= Strike(i, toStop, gone | struck);
        return struck;
    }

    /// <summary>One pose: sector boxes in build order, each met by the first armed kill box over it.</summary>
    private int Strike(int i, float turn, int gone)
    {
        FloorRect[] floor = _floor[i];
        int[] quarter = _floorQuarter[i];
        BoxCollider[] boxes = _killBoxes[i];
        Vector2 pivot = Flat(_roulettes[i].rotatingObject.Transform.Position);
        int struck = 0;
        Array.Clear(_turnedReady, 0, boxes.Length);
        for (int b = 0; b < floor.Length; b++)
        {
            int bit = 1 << quarter[b];
            if (((gone | struck) & bit) != 0) continue;
            for (int k = 0; k < boxes.Length; k++)
            {
                if (!_armed[k]) continue;
                if (!_turnedReady[k])
                {
                    _turned[k] = Rect(boxes[k]).Turned(pivot, turn);
                    _turnedReady[k] = true;
                }
                if (!_turned[k].Overlaps(floor[b])) continue;
                struck |= bit;
                _armed[k] = false;
                break;
            }
        }
        return struck;
    }

    private static FloorRect Rect(BoxCollider box)
    {
        Transform t = box.Transform;
        Vector3 c = t.TransformPoint(box.Center);
        Vector3 x = Vector3.Transform(Vector3.UnitX, t.Rotation);
        Vector2 axis = Flat(x);
        float len = axis.Length();
        axis = len > 1e-6f ? axis / len : Vector2.UnitX;
        return new FloorRect(Flat(c), axis, new Vector2(box.Size.X, box.Size.Z) * 0.5f, c.Y - box.Size.Y * 0.5f, c.Y + box.Size.Y * 0.5f);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
