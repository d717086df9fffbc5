using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The plain 3D pass: every live <see cref="MeshRenderer"/> drawn through the main camera's own view and projection
/// matrices with flat colours and dark edges, then every live <see cref="TextMesh"/> over the picture.
/// Main thread only; nothing is allocated once the lists have grown.
/// </summary>
internal static class SceneRenderer
{
    private static readonly List<MeshRenderer> _renderers = new();

    public static unsafe void Draw()
    {
        Camera? cam = Camera.Main;
        if (cam == null)
        {
            Raylib_cs.Raylib.ClearBackground(new RColor(20, 20, 24, 255));
            return;
        }
        Raylib_cs.Raylib.ClearBackground(cam.BackgroundColor.ToRaylib());

        // Any camera will do for BeginMode3D; both matrices are replaced right after.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Matrix4x4 proj = cam.ProjectionMatrix;
        Matrix4x4 view = cam.ViewMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&proj.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        // The view looks along +Z, which mirrors winding; depth testing alone decides what is seen.
        Rlgl.DisableBackfaceCulling();

        _renderers.Clear();
        SceneManager.FindAllLive(_renderers);
        for (int i = 0; i < _renderers.Count; i++) DrawOne(_renderers[i]);
        _renderers.Clear();

        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();

        TextMeshRenderer.Draw(cam);
    }

    private static unsafe void DrawOne(MeshRenderer r)
    {
        Matrix4x4 world = r.Transform.LocalToWorldMatrix;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&world.M11);
        RColor c = r.Color.ToRaylib();
        RColor edge = (r.Color * 0.55f).ToRaylib();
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
            case PrimitiveShape.DiscSector:
                DiscSector.Draw(p, s.X * 0.5f, s.Y, r.ArcDegrees, c, edge);
                break;
        }
        Rlgl.PopMatrix();
    }
}
