namespace Engine.Core;

/// <summary>Yield from a coroutine to resume once this much game time (scaled) has passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
