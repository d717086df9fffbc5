using Engine.Core;

/// <summary>One floor piece of a roulette platform.</summary>
public sealed class Sector : Component
{
    /// <summary>Shown when a kill object knocks this sector out; its tag decides what it does to a runner inside.</summary>
    public GameObject killTrigger = null!;
    /// <summary>The sector's angle in degrees (a multiple of 90), despite the name.</summary>
    public int radians;
}
