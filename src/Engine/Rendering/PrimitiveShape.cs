namespace Engine.Rendering;

/// <summary>Built-in shapes, each of unit size before the transform's scale: box 1×1×1, sphere and cylinder of diameter 1.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
