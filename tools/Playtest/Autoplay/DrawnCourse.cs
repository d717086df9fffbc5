using System.Numerics;
using Engine.Core;
using Tabrel;

namespace Playtest.Autoplay;

/// <summary>
/// What the screen shows of the course, frame by frame, and what it showed a reaction time ago: the warned quarters
/// (the warning patches that are up), the holes (sectors no longer drawn), the count over each platform, the idle
/// dolls and the player's own runner. Nothing here reads the spin, its direction or the race clock.
/// </summary>
internal sealed class DrawnCourse
{
    /// <summary>A person acts this long after a change appears.</summary>
    public const float ReactionSeconds = 0.35f;

    private readonly GameData _game;
    private readonly PlatformPlan[] _plans;
    private readonly StrikeWarning?[] _warnings;
    private readonly int _delay;
    // One row per remembered frame: per platform, warned and gone quarters and the count shown.
    private readonly int[,] _warned, _gone, _count;
    private int _frames;

    public DrawnCourse(GameData game, PlatformPlan[] plans, float frameSeconds, float reactionSeconds = ReactionSeconds)
    {
        _game = game;
        _plans = plans;
        _warnings = new StrikeWarning?[plans.Length];
        for (int i = 0; i < plans.Length; i++) _warnings[i] = plans[i].Root.GetComponent<StrikeWarning>();
        _delay = Math.Max(1, (int)MathF.Round(reactionSeconds / frameSeconds));
        _warned = new int[_delay + 1, plans.Length];
        _gone = new int[_delay + 1, plans.Length];
        _count = new int[_delay + 1, plans.Length];
    }

    public const int Blank = int.MaxValue;

    /// <summary>Looks at the screen once; call once a frame before asking.</summary>
    public void Look()
    {
        int row = _frames % (_delay + 1);
        for (int i = 0; i < _plans.Length; i++)
        {
            PlatformPlan plan = _plans[i];
            _gone[row, i] = plan.IsFinish ? 0 : plan.DeadMask();
            _warned[row, i] = WarnedNow(i);
            _count[row, i] = plan.Roulette?.timer is { } label && int.TryParse(label.Text, out int n) ? n : Blank;
        }
        _frames++;
    }

    private int WarnedNow(int i)
    {
        StrikeWarning? w = _warnings[i];
        if (w == null) return 0;
        int m = 0;
        for (int q = 0; q < w.quarters.Length; q++) if (w.quarters[q].ActiveInHierarchy) m |= 1 << q;
        return m;
    }

    private int Seen => (_frames - 1 - Math.Min(_delay, _frames - 1)) % (_delay + 1);

    /// <summary>The quarters of platform i that were warned a reaction time ago.</summary>
    public int Warned(int i) => _frames == 0 ? 0 : _warned[Seen, i];

    /// <summary>The holes of platform i as seen a reaction time ago.</summary>
    public int Gone(int i) => _frames == 0 ? 0 : _gone[Seen, i];

    /// <summary>The count over platform i a reaction time ago, or <see cref="Blank"/>.</summary>
    public int Count(int i) => _frames == 0 ? Blank : _count[Seen, i];

    /// <summary>The player's runner as drawn, or null once it is gone.</summary>
    public Vector3? Runner => _game.playerObj.ActiveInHierarchy ? _game.playerObj.Transform.Position : null;

    /// <summary>The idle figures as drawn.</summary>
    public List<GameObject> Dolls => _game.dolls;

    /// <summary>Whether a point of the world is drawn inside the window by the main camera now.</summary>
    public static bool InView(Vector3 world)
    {
        Engine.Rendering.Camera? cam = Engine.Rendering.Camera.Main;
        if (cam == null) return false;
        Vector3 s = cam.WorldToScreenPoint(world);
        return s.Z > cam.NearClipPlane && s.X >= 0f && s.X <= Engine.Rendering.Screen.Width && s.Y >= 0f && s.Y <= Engine.Rendering.Screen.Height;
    }
}
