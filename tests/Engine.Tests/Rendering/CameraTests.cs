/*
 * Checks how a camera maps world points to window pixels and back, and which camera counts as the
 * main one. Cam builds a tagged object, sets its transform and adds a camera with a 60° field of
 * view. The expected pixels rest on the default window size, with Y growing downwards and Z
 * holding the depth along the view.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class CameraTests : EngineFixture
{
    private static Camera Cam(Vector3 at, float yaw, bool ortho = false, string tag = "MainCamera")
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Orthographic = ortho;
        cam.OrthographicSize = 5f;
        return cam;
    }

    // Screen 1080 x 1920 (the headless default); tan(30°) = 0.57735.
    [Theory]
    [InlineData(0f, 0f, 0f, 540f, 960f, 10f)]
    [InlineData(0f, 5.7735027f, 0f, 540f, 0f, 10f)]              // top edge
    [InlineData(3.2475953f, 0f, 0f, 1080f, 960f, 10f)]           // right edge: tan(30°) · 0.5625 · 10
    [InlineData(-1.6237977f, -2.8867513f, 0f, 270f, 1440f, 10f)]
    public void Perspective_camera_maps_world_points_to_window_pixels(float x, float y, float z, float sx, float sy, float depth)
    {
        // At depth 10 the half height is tan(30°) · 10 = 5.7735 units over 960 pixels, about 166.3
        // pixels a unit. The last row is therefore 540 - 270 = 270 across and 960 + 480 = 1440
        // down.
        var cam = Cam(new Vector3(0f, 0f, -10f), 0f);
        Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, s.X, 1);
        Assert.Equal(sy, s.Y, 1);
        Assert.Equal(depth, s.Z, 3);
    }

    [Fact]
    public void Turned_and_orthographic_cameras_map_points_and_rays_come_back_through_them()
    {
        var cam = Cam(new Vector3(10f, 0f, 0f), -90f); // looks along -X; +Z is to its right
        Vector3 s = cam.WorldToScreenPoint(new Vector3(0f, 0f, 1f));
        Assert.True(s.X > 540f);
        Assert.Equal(960f, s.Y, 1);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Scales the ray so that it travels 10 units along -X, from the camera at X = 10 to the
        // plane X = 0 where the point lies.
        Vector3 back = origin + dir * (10f / -dir.X);
        Assert.Equal(1f, back.Z, 3);

        var ortho = Cam(new Vector3(0f, 0f, -10f), 0f, ortho: true, tag: "Untagged");
        // The orthographic size is half the view height, so Y = 5 is the top edge at any depth.
        // The depth is 3 - (-10) = 13.
        Vector3 o = ortho.WorldToScreenPoint(new Vector3(0f, 5f, 3f));
        Assert.Equal(540f, o.X, 1);
        Assert.Equal(0f, o.Y, 1);
        Assert.Equal(13f, o.Z, 3);
    }

    [Fact]
    public void Main_camera_is_the_live_one_tagged_MainCamera_and_all_cameras_are_those_on_active_objects()
    {
        var other = Cam(Vector3.Zero, 0f, tag: "Untagged");
        var main = Cam(Vector3.One, 0f);
        Assert.Same(main, Camera.Main);
        Assert.Equal(2, Camera.AllCameras.Count);
        main.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { other }, Camera.AllCameras);
        Assert.Equal(1080, Screen.Width);
        Assert.Equal(1920, Screen.Height);
    }
}
