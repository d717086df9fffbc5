using Engine.Animation;
using Engine.Core;

/// <summary>On a countdown label: keeps its object's animation controller at hand.</summary>
public sealed class Timer : Component
{
    public Animator anim = null!;

    protected override void Start() => anim = GetComponent<Animator>()!;
}
