using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a primitive shape at its transform, scaled by <see cref="Size"/> and the transform's scale.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape Shape = PrimitiveShape.Box;

    /// <summary>Shared material; null draws white.</summary>
    public Material? Material;

    /// <summary>Shape size in local units before the transform's scale.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Offset of the shape from the transform, in local units.</summary>
    public Vector3 Center;

    /// <summary>Span of a <see cref="PrimitiveShape.DiscSector"/> in degrees, from local +Z towards +X.</summary>
    public float ArcDegrees = 90f;

    public Color Color => Material?.Color ?? Color.White;
}
