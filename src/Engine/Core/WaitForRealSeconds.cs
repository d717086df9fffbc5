namespace Engine.Core;

/// <summary>Yield from a coroutine to resume once this much real time has passed, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
