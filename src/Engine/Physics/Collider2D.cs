using Engine.Core;

namespace Engine.Physics;

/// <summary>Shape in the XY plane for the small 2D contact module.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
}
