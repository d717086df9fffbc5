namespace Engine.Rendering;

/// <summary>
/// Built-in shapes, each of unit size before the transform's scale: box 1×1×1, sphere and cylinder of diameter 1;
/// a disc sector is a slice of a cylinder (diameter Size.X, height Size.Y) spanning <see cref="MeshRenderer.ArcDegrees"/>
/// clockwise seen from above, from local +Z towards +X; a ring is a flat band lying in the XZ plane, outer diameter 1,
/// its hole <see cref="MeshRenderer.RingHole"/> of that across.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    DiscSector,
    Ring,
}
