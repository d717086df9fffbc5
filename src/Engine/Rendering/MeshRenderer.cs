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

    /// <summary>A <see cref="PrimitiveShape.Ring"/>'s hole as a share of its outer diameter, in (0, 1).</summary>
    public float RingHole = 0.75f;

    /// <summary>Drawn after everything else and over it, whatever stands in front (a marker that must never hide).</summary>
    public bool OnTop;

    public Color Color => Material?.Color ?? Color.White;
}
