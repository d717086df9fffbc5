using System.Numerics;

namespace Playtest.Autoplay;

/// <summary>Leaves the stick alone for the whole race.</summary>
internal sealed class IdleDriver : IRaceDriver
{
    public Vector2 Decide() => Vector2.Zero;

    public string Mode => "idle";

    public int DollsTouched => 0;
}
