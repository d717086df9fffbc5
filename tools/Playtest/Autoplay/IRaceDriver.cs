using System.Numerics;

namespace Playtest.Autoplay;

/// <summary>A player of the race: asked once a frame in the Game state for the stick deflection (x = world +x, y = world +z).</summary>
internal interface IRaceDriver
{
    Vector2 Decide();

    /// <summary>What the driver did last, for tracing.</summary>
    string Mode { get; }

    /// <summary>Dolls the player walked through on purpose.</summary>
    int DollsTouched { get; }
}
