using Engine.Core;

/// <summary>On a way point; marks the points that lead over the edge to the next platform.</summary>
public sealed class PointScript : Component
{
    public bool isNextPlatform;
}
