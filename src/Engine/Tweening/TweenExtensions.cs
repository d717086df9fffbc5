/*
 * Extension-method forms of Tween.Move and Tween.Rotate that hand their arguments straight through
 * and return the resulting tween; easing falls back to Ease.OutQuad when omitted.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tween shorthands on a transform.</summary>
public static class TweenExtensions
{
    public static Tween DoMove(this Transform target, Vector3 position, float duration, Ease ease = Ease.OutQuad)
        => Tween.Move(target, position, duration, ease);

    public static Tween DoRotate(this Transform target, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad)
        => Tween.Rotate(target, eulerDegrees, duration, ease);
}
