/*
 * Checks the bookkeeping of DrawLog with plain values and no window. Draws go into shared lists,
 * and a frame is known by the index of its first entry in them, so the start of the next frame
 * marks its end.
 */
using System.Numerics;
using Engine.Raylib.Rendering;
using Raylib_cs;

namespace Engine.Tests.Rendering;

public class DrawLogTests
{
    private static readonly Raylib_cs.Color Red = new(255, 0, 0, 255);

    [Fact]
    public void Each_frame_keeps_its_own_draws_in_order_and_what_does_not_fit_is_counted()
    {
        var log = new DrawLog(frames: 2, meshesPerFrame: 2, uiPerFrame: 1);
        log.BeginFrame(Red, Red);
        log.Mesh(new Mesh { VertexCount = 1 }, Matrix4x4.Identity, Red, LitShader.SurfaceLit, LitShader.CullFront);
        log.BeginSeeThrough();
        log.Mesh(new Mesh { VertexCount = 2 }, Matrix4x4.Identity, Red, LitShader.SurfaceBlob, LitShader.NoCull);
        log.Box(new Rectangle(1, 2, 3, 4), 0f, Red);
        log.BeginFrame(Red, Red);
        log.Mesh(new Mesh { VertexCount = 3 }, Matrix4x4.Identity, Red, LitShader.SurfaceLit, LitShader.CullBack);
        // The log was made for two frames, so this third one does not fit; it is the single drop
        // counted below.
        log.BeginFrame(Red, Red);

        Assert.Equal(2, log.FrameCount);
        Assert.Equal((0, 2), (log.Frames[0].FirstMesh, log.Frames[1].FirstMesh));
        // Index 2 lies past the two kept frames but still holds an end mark: frame 1 owns meshes 2
        // up to, not including, 3.
        Assert.Equal(3, log.Frames[2].FirstMesh);
        Assert.False(log.Meshes[0].SeeThrough);
        Assert.True(log.Meshes[1].SeeThrough);
        Assert.Equal(LitShader.SurfaceBlob, log.Meshes[1].Surface);
        Assert.Equal((LitShader.CullFront, LitShader.NoCull, LitShader.CullBack), (log.Meshes[0].Cull, log.Meshes[1].Cull, log.Meshes[2].Cull));
        // BeginSeeThrough was called in the first frame only, so a new frame starts out solid
        // again.
        Assert.False(log.Meshes[2].SeeThrough);
        Assert.True(log.Ui[0].IsBox);
        Assert.Equal((1, 1), (log.Frames[1].FirstUi, log.Frames[2].FirstUi));
        Assert.Equal(1, log.Dropped);

        log.Clear();
        Assert.Equal((0, 0, 0), (log.FrameCount, log.MeshCount, log.Dropped));
    }
}
