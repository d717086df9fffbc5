using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Rendering;

/// <summary>
/// What a camera can see this frame, for skipping shapes by their bounding spheres: the near plane, a far limit and,
/// for a perspective camera, the four sides of the picture.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Matrix4x4 _view;
    private readonly float _near;
    private readonly float _far;
    private readonly float _sx;
    private readonly float _sy;
    private readonly bool _sides;
    private readonly float _pixelsPerUnit;

    public ViewVolume(Camera cam, float far)
    {
        _view = cam.ViewMatrix;
        _near = cam.NearClipPlane;
        _far = MathF.Min(cam.FarClipPlane, far);
        Matrix4x4 proj = cam.ProjectionMatrix;
        _sx = proj.M11;
        _sy = proj.M22;
        _sides = !cam.Orthographic;
        _pixelsPerUnit = cam.PixelsPerUnit(1f);
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        Vector3 p = Vector3.Transform(center, _view);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        if (!_sides) return true;
        // A side plane through the eye: x * s = z, with the normal's length sqrt(1 + s²).
        if (MathF.Abs(p.X) * _sx - radius * MathF.Sqrt(1f + _sx * _sx) > p.Z) return false;
        if (MathF.Abs(p.Y) * _sy - radius * MathF.Sqrt(1f + _sy * _sy) > p.Z) return false;
        return true;
    }

    /// <summary>Pixels on screen per world unit at this point (a perspective camera's at the point's depth).</summary>
    public float PixelsPerUnit(Vector3 at)
    {
        if (!_sides) return _pixelsPerUnit;
        float z = Vector3.Transform(at, _view).Z;
        return _pixelsPerUnit / MathF.Max(z, _near);
    }

    /// <summary>The lengths of a world matrix's axes (its scale, for rotations and scales alone).</summary>
    public static Vector3 Scale(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());
}
