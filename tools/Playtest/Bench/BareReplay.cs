/*
 * Redraws a recorded DrawLog with direct Raylib and Rlgl calls and times the pass. The constructor
 * compiles the shader and sets up one material, so the window must already be open. Run then walks
 * the frames, each owning a stretch of the log's shared Meshes and Ui arrays. Depth and culling
 * state changes as the meshes ask and is put back before the text and boxes, because it would
 * otherwise carry over into later drawing.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Raylib.Rendering;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Playtest.Bench;

/// <summary>
/// What a bare Raylib program does to draw the frames of a <see cref="DrawLog"/> again in the open window: its own copy
/// of the lit _shader, then per frame the sky, the meshes with their matrices, colours and cull modes (see-through ones
/// without depth writes), and the text lines and boxes in order. No engine, no scene, no view checks. Dispose before the
/// window closes.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    /// <summary>
    /// Directions of the eight outline copies, scaled by the outline width: with Outline 2 the
    /// first copy shifts by (-2, -2).
    /// </summary>
    private static readonly Vector2[] Offsets =
    {
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    };

    private readonly Shader _shader;
    /// <summary>
    /// _drawColor is a vertex attribute location, the others are uniform locations, so they are not
    /// interchangeable. A uniform name the linked shader lacks gives -1, which SetShaderValue
    /// skips.
    /// </summary>
    private readonly int _viewPos, _sunDir, _fogColor, _fogRange, _time, _surfaceAt, _drawColor;
    private Material _material;

    public BareReplay()
    {
        _shader = RaylibApi.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _viewPos = RaylibApi.GetShaderLocation(_shader, "viewPos");
        _sunDir = RaylibApi.GetShaderLocation(_shader, "sunDir");
        _fogColor = RaylibApi.GetShaderLocation(_shader, "fogColor");
        _fogRange = RaylibApi.GetShaderLocation(_shader, "fogRange");
        _time = RaylibApi.GetShaderLocation(_shader, "time");
        _surfaceAt = RaylibApi.GetShaderLocation(_shader, "surface");
        _drawColor = RaylibApi.GetShaderLocationAttrib(_shader, "drawColor");
        _material = RaylibApi.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draws every frame of the log once; returns the seconds it took.</summary>
    public unsafe double Run(DrawLog log)
    {
        // Its values don't reach the picture: BeginMode3D is wanted for flushing the batch, saving
        // the projection and enabling the depth test, and the logged matrices then replace the
        // ones it loaded.
        var anyCamera = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < log.FrameCount; i++)
        {
            DrawLog.Frame f = log.Frames[i];
            // Frames needs FrameCount + 1 entries, the extra one closing the last frame's ranges.
            // With FirstMesh 10 here and 14 in next, meshes 10 to 13 are drawn.
            DrawLog.Frame next = log.Frames[i + 1];
            RaylibApi.BeginDrawing();
            RaylibApi.ClearBackground(f.Horizon);
            RaylibApi.DrawRectangleGradientV(0, 0, RaylibApi.GetRenderWidth(), RaylibApi.GetRenderHeight(), f.Zenith, f.Horizon);

            RaylibApi.BeginMode3D(anyCamera);
            Matrix4x4 proj = f.Projection, view = f.View;
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(&proj.M11);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(&view.M11);
            Rlgl.DisableBackfaceCulling();
            RaylibApi.SetShaderValue(_shader, _viewPos, f.Eye, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(_shader, _sunDir, f.Sun, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(_shader, _fogColor, f.Fog, ShaderUniformDataType.Vec3);
            RaylibApi.SetShaderValue(_shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
            RaylibApi.SetShaderValue(_shader, _time, f.Time, ShaderUniformDataType.Float);
            // The last values sent, so a run of meshes with equal settings sends them once. They
            // restart at -1 in each frame, and a mesh whose Cull is -1 keeps culling off as set
            // above.
            int surface = -1, cull = -1;
            bool seeThrough = false, onTop = false;
            for (int m = f.FirstMesh; m < next.FirstMesh; m++)
            {
                ref DrawLog.MeshDraw d = ref log.Meshes[m];
                // The flag is not lowered within a frame, so depth writes stay off for all later
                // meshes and opaque ones must come first in the log. Flushing beforehand keeps
                // batched vertices from being drawn under the new state. OnTop works the same way
                // with the depth test.
                if (d.SeeThrough && !seeThrough)
                {
                    seeThrough = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                }
                if (d.OnTop && !onTop)
                {
                    onTop = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthTest();
                }
                if (d.Surface != surface)
                {
                    surface = d.Surface;
                    RaylibApi.SetShaderValue(_shader, _surfaceAt, surface, ShaderUniformDataType.Int);
                }
                if (d.Cull != cull)
                {
                    cull = d.Cull;
                    if (cull == LitShader.NoCull) Rlgl.DisableBackfaceCulling();
                    else
                    {
                        Rlgl.SetCullFace(cull);
                        Rlgl.EnableBackfaceCulling();
                    }
                }
                LitShader.SetColor(_drawColor, d.Color);
                RaylibApi.DrawMesh(d.Mesh, _material, d.Transform);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            // Depth writes must be on again before the next ClearBackground, since OpenGL's clear
            // obeys the depth mask.
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(LitShader.CullBack);
            Rlgl.EnableBackfaceCulling();
            RaylibApi.EndMode3D();

            for (int u = f.FirstUi; u < next.FirstUi; u++)
            {
                ref DrawLog.UiDraw d = ref log.Ui[u];
                if (d.IsBox)
                {
                    if (d.Roundness > 0f) RaylibApi.DrawRectangleRounded(d.Rect, d.Roundness, 12, d.Color);
                    else RaylibApi.DrawRectangleRec(d.Rect, d.Color);
                    continue;
                }
                // DrawTextEx reads up to a zero byte, so Line must hold its own terminator. The
                // outline copies go first so that the text covers their middle.
                fixed (byte* p = d.Line)
                {
                    if (d.Outline > 0f && d.OutlineColor.A > 0)
                    {
                        for (int k = 0; k < Offsets.Length; k++)
                            RaylibApi.DrawTextEx(d.Font, (sbyte*)p, d.Position + Offsets[k] * d.Outline, d.Size, 0f, d.OutlineColor);
                    }
                    RaylibApi.DrawTextEx(d.Font, (sbyte*)p, d.Position, d.Size, 0f, d.Color);
                }
            }
            RaylibApi.EndDrawing();
        }
        // The time includes EndDrawing, and with it the buffer swap and any frame-rate wait set on
        // the window.
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    public unsafe void Dispose()
    {
        // Frees the shader and the material's map array separately, one time each. The log's
        // meshes and fonts are left to their owner.
        RaylibApi.UnloadShader(_shader);
        RaylibApi.MemFree(_material.Maps);
    }
}
