using Engine.Animation;
using Engine.Core;

/// <summary>On a roulette's rotating part: the red warning zone under the kill objects.</summary>
public sealed class RedZone : Component
{
    public Animator redZoneAnim = null!;

    public Animator RedZoneAnim => redZoneAnim;
}
