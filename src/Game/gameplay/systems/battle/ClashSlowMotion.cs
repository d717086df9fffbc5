using System.Numerics;
using Engine.Core;

/// <summary>
/// Slows the game clock while fighters of the two sides meet, so that a person sees each removal on its own. The rules
/// run on the game clock (the march's units per second, the physics steps and their contacts, the timed calls), so
/// they meet the same fight, only spread over more real time: a slowed frame pays fewer fixed steps, each step the
/// same length, and the march moves by the frame's scaled time. The scale comes from the fighters' places each frame
/// and eases in real time, so a replay, which stores the real frame times, plays it again the same.
/// </summary>
internal sealed class ClashSlowMotion
{
    /// <summary>The clock's speed while the sides meet.</summary>
    public const float Slow = 0.33f;
    /// <summary>Two fighters of the two sides this near (feet, on the floor) are about to meet.</summary>
    public const float MeetDistance = 2.2f;
    /// <summary>Real seconds to ease between full speed and slow motion.</summary>
    private const float EaseSeconds = 0.25f;
    /// <summary>A fight of fewer a side is a couple of hits a person follows at full speed.</summary>
    public const int LeastPerSide = 4;

    private bool _owns;
    private bool _wanted;

    /// <summary>At the start of the fight, with the fighters each side has.</summary>
    public void Begin(int player, int bot) => _wanted = Math.Min(player, bot) >= LeastPerSide;

    /// <summary>Eases the clock towards slow motion while two fighters of the two sides are near, else back to full speed.</summary>
    public void Update(List<GameObject> player, List<GameObject> bot)
    {
        float target = _wanted && Meeting(player, bot) ? Slow : 1f;
        float scale = Time.TimeScale;
        if (!_owns && target == 1f) return;
        _owns = true;
        float step = (1f - Slow) / EaseSeconds * Time.UnscaledDeltaTime;
        Time.TimeScale = Mathf.MoveTowards(scale, target, step);
    }

    /// <summary>Full speed again (the battle is decided or the scene goes).</summary>
    public void Restore()
    {
        if (!_owns) return;
        _owns = false;
        Time.TimeScale = 1f;
    }

    private static bool Meeting(List<GameObject> player, List<GameObject> bot)
    {
        const float near = MeetDistance * MeetDistance;
        for (int i = 0; i < player.Count; i++)
        {
            Vector3 a = player[i].Transform.Position;
            for (int j = 0; j < bot.Count; j++)
            {
                Vector3 b = bot[j].Transform.Position;
                float dx = a.X - b.X, dz = a.Z - b.Z;
                if (dx * dx + dz * dz < near && MathF.Abs(a.Y - b.Y) < 1f) return true;
            }
        }
        return false;
    }
}
