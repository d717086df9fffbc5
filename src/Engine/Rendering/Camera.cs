using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A view into the scene along its transform's forward (+Z), +X to the right of the picture, +Y up.
/// Screen points are window pixels with the origin at the top left and y growing downwards (the UI's coordinates);
/// their z is the distance in front of the camera. <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/> are the
/// only projection math of the engine: the renderer draws with them and the screen-point conversions read them.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> _all = new();

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    public bool Orthographic;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public Color BackgroundColor = new(0.55f, 0.78f, 0.95f);

    /// <summary>Cameras live on active objects, in the order they became active.</summary>
    public static IReadOnlyList<Camera> AllCameras => _all;

    /// <summary>The first live camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < _all.Count; i++)
                if (_all[i].GameObject.CompareTag("MainCamera")) return _all[i];
            return null;
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public static float Aspect => Screen.Width / (float)Screen.Height;

    /// <summary>
    /// World to view space (row vectors, <c>v * M</c>): the camera at the origin looking along +Z, +X right, +Y up.
    /// The transform's scale plays no part.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Asked many times a frame (labels, tags, view checks): worked out again only when the pose changed.
            Vector3 p = Transform.Position;
            Quaternion r = Transform.Rotation;
            if (!_viewValid || !Same(p, _viewPosition) || !Same(r, _viewRotation))
            {
                _view = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(r));
                _viewPosition = p;
                _viewRotation = r;
                _viewValid = true;
            }
            return _view;
        }
    }

    private Matrix4x4 _view;
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private bool _viewValid;

    private Matrix4x4 _projection;
    private (float Fov, float Near, float Far, bool Ortho, float Size, int Width, int Height) _projectionKey;
    private bool _projectionValid;

    // Bit for bit, so a cached matrix is exactly the one the sums would give (-0 and NaN included).
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static bool SameKey(
        (float Fov, float Near, float Far, bool Ortho, float Size, int Width, int Height) a,
        (float Fov, float Near, float Far, bool Ortho, float Size, int Width, int Height) b) =>
        BitConverter.SingleToInt32Bits(a.Fov) == BitConverter.SingleToInt32Bits(b.Fov)
        && BitConverter.SingleToInt32Bits(a.Near) == BitConverter.SingleToInt32Bits(b.Near)
        && BitConverter.SingleToInt32Bits(a.Far) == BitConverter.SingleToInt32Bits(b.Far)
        && a.Ortho == b.Ortho
        && BitConverter.SingleToInt32Bits(a.Size) == BitConverter.SingleToInt32Bits(b.Size)
        && a.Width == b.Width && a.Height == b.Height;

    /// <summary>
    /// View space to GL clip space (row vectors) at the screen's current aspect: x and y to [-1, 1] across the picture
    /// (+Y up), depth from the near plane (-1) to the far plane (+1); w is the view depth for a perspective camera.
    /// Since the view looks along +Z, the winding of triangles is mirrored against GL's right-handed eye space.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var key = (FieldOfView, NearClipPlane, FarClipPlane, Orthographic, OrthographicSize, Screen.Width, Screen.Height);
            if (!_projectionValid || !SameKey(key, _projectionKey))
            {
                _projection = Projection();
                _projectionKey = key;
                _projectionValid = true;
            }
            return _projection;
        }
    }

    private Matrix4x4 Projection()
    {
        float n = NearClipPlane, f = FarClipPlane;
        if (Orthographic)
        {
            float h = OrthographicSize;
            return new Matrix4x4(
                1f / (h * Aspect), 0f, 0f, 0f,
                0f, 1f / h, 0f, 0f,
                0f, 0f, 2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }
        float t = 1f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            t / Aspect, 0f, 0f, 0f,
            0f, t, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    protected internal override void OnEnable() => _all.Add(this);

    protected internal override void OnDisable() => _all.Remove(this);

    /// <summary>World point to window pixels (top-left origin) and its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => new ScreenProjection(this).Point(world);

    /// <summary>Ray from the camera through a window pixel (top-left origin): origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        float nx = pixel.X / Screen.Width * 2f - 1f;
        float ny = 1f - pixel.Y / Screen.Height * 2f;
        Matrix4x4 proj = ProjectionMatrix;
        // The projection scales x and y only, so its diagonal undoes it: a view-space offset (ortho) or slope (perspective).
        var local = new Vector3(nx / proj.M11, ny / proj.M22, 0f);
        Quaternion rot = Transform.Rotation;
        if (Orthographic) return (Transform.Position + Vector3.Transform(local, rot), Transform.Forward);
        return (Transform.Position, Vector3.Transform(Vector3.Normalize(local with { Z = 1f }), rot));
    }

    /// <summary>How many window pixels one world unit spans at this view depth (the picture's vertical scale).</summary>
    public float PixelsPerUnit(float depth) => new ScreenProjection(this).PixelsPerUnit(depth);

    internal static void ResetAll() => _all.Clear();
}
