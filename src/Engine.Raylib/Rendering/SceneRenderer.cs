using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The 3D pass: a sky gradient from the main camera's background colour, then every live <see cref="MeshRenderer"/>
/// and <see cref="FigureRenderer"/> through the camera's own view and projection matrices with <see cref="LitShader"/>
/// (opaque shapes first, then see-through ones and blob shadows without depth writes, then markers drawn on top), then every live
/// <see cref="TextMesh"/> over the picture. Shapes wholly outside the view or beyond the fog are skipped.
/// Main thread only; nothing is allocated once the lists and meshes exist.
/// </summary>
internal static class SceneRenderer
{
    /// <summary>Where fog starts and where it hides everything, in world units from the eye.</summary>
    public static readonly Vector2 FogRange = new(55f, 190f);

    /// <summary>The sun's direction of travel: from above, behind the left shoulder of a camera looking along +Z.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));

    private static readonly List<MeshRenderer> _renderers = new();
    private static readonly List<MeshRenderer> _seeThrough = new();
    private static readonly List<MeshRenderer> _onTop = new();
    private static readonly List<FigureRenderer> _figures = new();
    private static ViewVolume _volume;

    public static void Draw()
    {
        Camera? cam = Camera.Main;
        if (cam == null)
        {
            Raylib_cs.Raylib.ClearBackground(new RColor(20, 20, 24, 255));
            return;
        }
        Engine.Rendering.Color bg = cam.BackgroundColor;
        Engine.Rendering.Color horizon = Horizon(bg);
        DrawLog.Active?.BeginFrame(Zenith(bg).ToRaylib(), horizon.ToRaylib());
        Raylib_cs.Raylib.ClearBackground(horizon.ToRaylib());
        Raylib_cs.Raylib.DrawRectangleGradientV(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(),
            Zenith(bg).ToRaylib(), horizon.ToRaylib());

        LitShader.EnsureLoaded();
        PrimitiveMeshes.EnsureLoaded();
        BeginCamera(cam);
        _volume = new ViewVolume(cam, FogRange.Y);
        LitShader.BeginFrame(cam.Transform.Position, SunDirection, new Vector3(horizon.R, horizon.G, horizon.B), FogRange, Time.TimeSinceStart);
        DrawLog.Active?.Camera(cam.ViewMatrix, cam.ProjectionMatrix, cam.Transform.Position, SunDirection,
            new Vector3(horizon.R, horizon.G, horizon.B), FogRange, Time.TimeSinceStart);

        _renderers.Clear();
        _seeThrough.Clear();
        SceneManager.FindAllLive(_renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            MeshRenderer r = _renderers[i];
            if (r.OnTop) _onTop.Add(r);
            else if (r.Color.A < 0.999f) _seeThrough.Add(r);
            else DrawOne(r, solid: true);
        }
        _figures.Clear();
        SceneManager.FindAllLive(_figures);
        for (int i = 0; i < _figures.Count; i++)
        {
            FigureRenderer f = _figures[i];
            Vector3 middle = f.Transform.Position + new Vector3(0f, f.Height * 0.5f, 0f);
            if (_volume.Sees(middle, f.Height)) FigureDrawer.Draw(f, _volume.PixelsPerUnit(middle));
        }

        // See-through shapes blend over what is already drawn and never hide each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawLog.Active?.BeginSeeThrough();
        for (int i = 0; i < _figures.Count; i++)
        {
            FigureRenderer f = _figures[i];
            if (f.Shadow && _volume.Sees(f.Transform.Position, f.Height)) FigureDrawer.DrawShadow(f);
        }
        for (int i = 0; i < _seeThrough.Count; i++) DrawOne(_seeThrough[i], solid: false);
        Rlgl.DrawRenderBatchActive();
        // Markers last, over whatever stands in front of them, in the order they were found.
        if (_onTop.Count > 0)
        {
            Rlgl.DisableDepthTest();
            DrawLog.Active?.BeginOnTop();
            for (int i = 0; i < _onTop.Count; i++) DrawOne(_onTop[i], solid: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        Rlgl.EnableDepthMask();
        LitShader.SetSurface(LitShader.SurfaceLit);
        LitShader.EndFrame();
        _renderers.Clear();
        _seeThrough.Clear();
        _onTop.Clear();
        _figures.Clear();

        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();

        TextMeshRenderer.Draw(cam);
    }

    /// <summary>Frees the shader and meshes (before the window closes); the next draw loads them again.</summary>
    public static void Unload()
    {
        LitShader.Unload();
        PrimitiveMeshes.Unload();
    }

    /// <summary>The colour at the bottom of the sky, which distant things fade into.</summary>
    public static Engine.Rendering.Color Horizon(Engine.Rendering.Color bg) => Engine.Rendering.Color.Lerp(bg, Engine.Rendering.Color.White, 0.3f);

    private static Engine.Rendering.Color Zenith(Engine.Rendering.Color bg) => bg * 0.82f;

    private static unsafe void BeginCamera(Camera cam)
    {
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
    }

    private static int Surface(Shading shading) => shading switch
    {
        Shading.Water => LitShader.SurfaceWater,
        Shading.Hazard => LitShader.SurfaceHazard,
        Shading.Ember => LitShader.SurfaceEmber,
        _ => LitShader.SurfaceLit,
    };

    /// <summary>
    /// One shape; solid (the opaque pass) draws the closed shapes with their far side culled, see-through and
    /// on-top ones keep both sides, as they show through themselves.
    /// </summary>
    private static void DrawOne(MeshRenderer r, bool solid)
    {
        Matrix4x4 world = r.Transform.LocalToWorldMatrix;
        Vector3 s = r.Size;
        if (r.Shape is PrimitiveShape.DiscSector or PrimitiveShape.Ring) s.Z = s.X;
        Vector3 scale = ViewVolume.Scale(world);
        float radius = 0.5f * (s * scale).Length();
        Vector3 center = Vector3.Transform(r.Center, world);
        if (!_volume.Sees(center, radius)) return;

        RColor c = r.Color.ToRaylib();
        LitShader.SetSurface(Surface(r.Material?.Shading ?? Shading.Lit));
        Vector3 p = r.Center;
        switch (r.Shape)
        {
            case PrimitiveShape.Box:
                Closed(solid, PrimitiveMeshes.Cube, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p) * world, c);
                break;
            case PrimitiveShape.Sphere:
                Closed(solid, PrimitiveMeshes.SphereFor(s.X * scale.X * _volume.PixelsPerUnit(center)), Matrix4x4.CreateScale(s.X) * Matrix4x4.CreateTranslation(p) * world, c);
                break;
            case PrimitiveShape.Cylinder:
                Closed(solid, PrimitiveMeshes.Cylinder,
                    Matrix4x4.CreateScale(s.X, s.Y, s.X) * Matrix4x4.CreateTranslation(p.X, p.Y - s.Y * 0.5f, p.Z) * world, c);
                break;
            case PrimitiveShape.Capsule:
                {
                    float d = s.X;
                    float shaft = MathF.Max(0f, s.Y - d);
                    Mesh cap = PrimitiveMeshes.SphereFor(d * scale.X * _volume.PixelsPerUnit(center));
                    Closed(solid, PrimitiveMeshes.Cylinder,
                        Matrix4x4.CreateScale(d, shaft, d) * Matrix4x4.CreateTranslation(p.X, p.Y - shaft * 0.5f, p.Z) * world, c);
                    Closed(solid, cap, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(p.X, p.Y - shaft * 0.5f, p.Z) * world, c);
                    Closed(solid, cap, Matrix4x4.CreateScale(d) * Matrix4x4.CreateTranslation(p.X, p.Y + shaft * 0.5f, p.Z) * world, c);
                    break;
                }
            case PrimitiveShape.Plane:
                LitShader.Draw(PrimitiveMeshes.Plane, Matrix4x4.CreateScale(s.X, 1f, s.Z) * Matrix4x4.CreateTranslation(p) * world, c);
                break;
            case PrimitiveShape.Ring:
                LitShader.Draw(PrimitiveMeshes.Ring(r.RingHole), Matrix4x4.CreateScale(s.X, 1f, s.X) * Matrix4x4.CreateTranslation(p) * world, c);
                break;
            case PrimitiveShape.DiscSector:
                Closed(solid, PrimitiveMeshes.Sector(r.ArcDegrees), Matrix4x4.CreateScale(s.X, s.Y, s.X) * Matrix4x4.CreateTranslation(p) * world, c);
                break;
        }
    }

    private static void Closed(bool solid, Mesh mesh, in Matrix4x4 world, RColor color)
    {
        if (solid) LitShader.DrawSolid(mesh, world, color);
        else LitShader.Draw(mesh, world, color);
    }
}
