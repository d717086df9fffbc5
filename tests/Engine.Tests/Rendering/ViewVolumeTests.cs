/*
 * Checks that a view volume's pixels per unit agree with the camera's own projection, near and
 * far, in perspective and orthographic views.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class ViewVolumeTests : EngineFixture
{
    private static Camera Cam(Vector3 at, float yaw, bool ortho)
    {
        var go = new GameObject("cam") { Tag = "MainCamera" };
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(15f, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(false, 4f)]
    [InlineData(false, 40f)]
    [InlineData(true, 4f)]
    [InlineData(true, 40f)]
    public void Pixels_per_unit_at_a_point_are_what_a_short_upright_stick_there_covers_on_screen(bool ortho, float distance)
    {
        Camera cam = Cam(new Vector3(1f, 2f, -3f), 30f, ortho);
        Vector3 at = cam.Transform.Position + cam.Transform.Forward * distance;
        // The stick runs 0.01 each way along the camera's up, 0.02 units in all, so dividing by
        // 0.02 gives pixels per unit. Both ends share one depth, so the Z difference adds next to
        // nothing to the length.
        Vector3 up = cam.Transform.Up * 0.01f;
        float covered = (cam.WorldToScreenPoint(at + up) - cam.WorldToScreenPoint(at - up)).Length() / 0.02f;

        Assert.Equal(covered, new ViewVolume(cam, 1000f).PixelsPerUnit(at), covered * 0.01f);
    }
}
