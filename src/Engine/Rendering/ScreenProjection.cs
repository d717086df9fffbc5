using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A camera's view and projection taken once, for code that projects many points in one frame: the same sums as
/// <see cref="Camera.WorldToScreenPoint"/> and <see cref="Camera.PixelsPerUnit"/>, bit for bit.
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Matrix4x4 _view;
    private readonly Matrix4x4 _projection;
    private readonly bool _orthographic;
    private readonly int _width;
    private readonly int _height;

    public ScreenProjection(Camera camera)
    {
        _view = camera.ViewMatrix;
        _projection = camera.ProjectionMatrix;
        _orthographic = camera.Orthographic;
        _width = Screen.Width;
        _height = Screen.Height;
    }

    /// <summary>A world point in window pixels (top-left origin); z is the distance in front of the camera.</summary>
    public Vector3 Point(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world, _view);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1f), _projection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * _width, (1f - ny) * 0.5f * _height, view.Z);
    }

    /// <summary>Window pixels one world unit spans at the given view depth.</summary>
    public float PixelsPerUnit(float depth)
    {
        float w = _orthographic ? 1f : MathF.Max(depth, 1e-6f);
        return _projection.M22 * 0.5f * _height / w;
    }
}
