using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// A move or a turn of one transform over a duration, advanced once a frame on game time (after the updates).
/// A new tween of the same kind on the same transform replaces the running one; a tween of a destroyed object stops.
/// Main thread only.
/// </summary>
public sealed class Tween
{
    internal enum Kinds { Move, Rotate }

    internal Tween(Transform target, Kinds kind, float duration, Ease ease)
    {
        Target = target;
        Kind = kind;
        Duration = MathF.Max(duration, 0f);
        Ease = ease;
    }

    internal Kinds Kind { get; }
    internal Vector3 FromPosition;
    internal Vector3 ToPosition;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;

    public Transform Target { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    /// <summary>Game seconds run so far.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Still running: not complete and not killed.</summary>
    public bool IsActive { get; internal set; } = true;

    public bool IsComplete { get; internal set; }

    /// <summary>Runs once when the tween reaches its end (not when it is killed or replaced).</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Moves target's world position to position over duration seconds.</summary>
    public static Tween Move(Transform target, Vector3 position, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new Tween(target, Kinds.Move, duration, ease) { FromPosition = target.Position, ToPosition = position };
        TweenRunner.Instance.Start(t);
        return t;
    }

    /// <summary>
    /// Turns target's world rotation to the Euler angles (degrees) over duration seconds, the shortest way round
    /// (350° to 10° passes through 0°).
    /// </summary>
    public static Tween Rotate(Transform target, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new Tween(target, Kinds.Rotate, duration, ease) { FromRotation = target.Rotation, ToRotation = Transform.Euler(eulerDegrees) };
        TweenRunner.Instance.Start(t);
        return t;
    }

    /// <summary>Stops the tween where it is.</summary>
    public void Kill() => IsActive = false;

    internal static float Shape(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        _ => t,
    };

    internal void Apply(float t)
    {
        float k = Shape(Ease, t);
        if (Kind == Kinds.Move)
        {
            Target.Position = Vector3.Lerp(FromPosition, ToPosition, k);
        }
        else
        {
            // Slerp takes the shorter arc between the two rotations.
            Target.Rotation = t >= 1f ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, k);
        }
    }
}
