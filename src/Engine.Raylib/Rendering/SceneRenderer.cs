using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The plain 3D pass: every live <see cref="MeshRenderer"/> drawn through the main camera with flat colours and
/// dark edges. The engine's view is +X right, +Y up, +Z forward, so the view matrix flips Z into GL's eye space.
/// </summary>
internal static class SceneRenderer
{
    private static readonly List<MeshRenderer> _renderers = new();

    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    /// <summary>View matrix (row-vector convention) from world to GL eye space.</summary>
    public static Matrix4x4 ViewMatrix(Camera cam)
    {
        Matrix4x4 toLocal = Matrix4x4.CreateTranslation(-cam.Transform.Position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(cam.Transform.Rotation));
        return toLocal * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>GL projection (depth to [-1, 1]) for the camera at the current screen aspect.</summary>
    public static Matrix4x4 ProjectionMatrix(Camera cam)
    {
        float aspect = Engine.Rendering.Screen.Width / (float)Engine.Rendering.Screen.Height;
        float n = cam.NearClipPlane, f = cam.FarClipPlane;
        if (cam.Orthographic)
        {
            float h = cam.OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    public static unsafe void Draw()
    {
        Camera? cam = Camera.Main;
        if (cam == null)
        {
            Raylib_cs.Raylib.ClearBackground(new RColor(20, 20, 24, 255));
            return;
        }
        Raylib_cs.Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));

        // Any camera will do for BeginMode3D; both matrices are replaced right after.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Matrix4x4 proj = ProjectionMatrix(cam);
        Matrix4x4 view = ViewMatrix(cam);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&proj.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        // The Z flip mirrors winding; depth testing alone decides what is seen.
        Rlgl.DisableBackfaceCulling();

        _renderers.Clear();
        SceneManager.FindAllLive(_renderers);
        for (int i = 0; i < _renderers.Count; i++) DrawOne(_renderers[i]);

        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
    }

    private static unsafe void DrawOne(MeshRenderer r)
    {
        Matrix4x4 world = r.Transform.LocalToWorldMatrix;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&world.M11);
        RColor c = ToRaylib(r.Color);
        RColor edge = ToRaylib(r.Color * 0.55f);
        Vector3 s = r.Size;
        Vector3 p = r.Center;
        switch (r.Shape)
        {
            case PrimitiveShape.Box:
                Raylib_cs.Raylib.DrawCube(p, s.X, s.Y, s.Z, c);
                Raylib_cs.Raylib.DrawCubeWires(p, s.X, s.Y, s.Z, edge);
                break;
            case PrimitiveShape.Sphere:
                Raylib_cs.Raylib.DrawSphereEx(p, s.X * 0.5f, 12, 16, c);
                break;
            case PrimitiveShape.Cylinder:
                Raylib_cs.Raylib.DrawCylinder(p - new Vector3(0, s.Y * 0.5f, 0), s.X * 0.5f, s.X * 0.5f, s.Y, 24, c);
                Raylib_cs.Raylib.DrawCylinderWires(p - new Vector3(0, s.Y * 0.5f, 0), s.X * 0.5f, s.X * 0.5f, s.Y, 24, edge);
                break;
            case PrimitiveShape.Capsule:
            {
                float radius = s.X * 0.5f;
                float half = MathF.Max(0f, s.Y * 0.5f - radius);
                Raylib_cs.Raylib.DrawCapsule(p - new Vector3(0, half, 0), p + new Vector3(0, half, 0), radius, 12, 8, c);
                break;
            }
            case PrimitiveShape.Plane:
                Raylib_cs.Raylib.DrawPlane(p, new Vector2(s.X, s.Z), c);
                break;
        }
        Rlgl.PopMatrix();
    }
}
