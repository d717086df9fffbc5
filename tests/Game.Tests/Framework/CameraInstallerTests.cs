/*
 * Checks that CameraInstaller adapts cameras to the screen shape so that the horizontal extent
 * matches the one at the target resolution. Start sets the screen size, builds the scene and runs
 * one frame, so the installer it returns has already done its first resize. The tests then call
 * Resize or AddCamera and read camera values and captured log lines. The last two tests also build
 * scenes by hand, to reach an installer that is switched off or not yet started.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Framework;

public class CameraInstallerTests : FrameworkFixture
{
    /// <summary>
    /// Each entry of cams becomes one camera with the given projection and authored value. With no
    /// entries the installer gets an empty array.
    /// </summary>
    private CameraInstaller Start(int width, int height, bool clamp, Vector2 clampRange, params (bool Ortho, float Value)[] cams)
    {
        // Set before the scene starts, because the first resize reads the screen size during the
        // frame below.
        Engine.Rendering.Screen.SetSize(width, height);
        CameraInstaller? installer = null;
        StartScene(() =>
        {
            installer = new GameObject("cameras").AddComponent<CameraInstaller>();
            installer.scaleFOV = true;
            installer.targetResolution = new Vector2(1080, 1920);
            installer.clampAspectRatio = clamp;
            installer.screenRatioClamp = clampRange;
            installer.cameras = cams.Select((c, i) =>
            {
                var cam = new GameObject("camera " + i).AddComponent<Camera>();
                cam.Orthographic = c.Ortho;
                if (c.Ortho) cam.OrthographicSize = c.Value;
                else cam.FieldOfView = c.Value;
                return cam;
            }).ToArray();
        });
        Host.RunFrames(1);
        return installer!;
    }

    /// <summary>
    /// Reads the value that scales for the camera's projection: size when orthographic, field of
    /// view in degrees otherwise.
    /// </summary>
    private static float Value(Camera c) => c.Orthographic ? c.OrthographicSize : c.FieldOfView;

    /// <summary>
    /// The expected numbers follow target ratio / screen ratio. For 1080x2400 that is 0.5625 / 0.45
    /// = 1.25: size 5 becomes about 6.25, and 60 degrees becomes 2 * atan(tan(30) * 1.25), about
    /// 71.64. With the target clamped to 0.6 the factor is 1.333, giving 75.18. A wider screen,
    /// 1536x2048, has factor 0.75 and narrows to 46.83.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 60f, false, 60f)]
    [InlineData(1080, 2400, false, 60f, false, 71.64f)]
    [InlineData(1080, 2400, true, 5f, false, 6.248f)]
    [InlineData(1536, 2048, false, 60f, false, 46.83f)]
    [InlineData(1080, 2400, false, 60f, true, 75.18f)] // target ratio clamped up to 0.6
    public void Cameras_keep_their_authored_horizontal_extent(int width, int height, bool ortho, float authored, bool clamp, float expected)
    {
        var installer = Start(width, height, clamp, new Vector2(0.6f, 0.8f), (ortho, authored));
        var cam = installer.cameras[0];
        Assert.Equal(expected, Value(cam), 0.01f);
        // A second resize starts from the authored value again. Scaling the current 71.64 by 1.25
        // would give about 84.
        installer.Resize();
        Assert.Equal(expected, Value(cam), 0.01f); // never compounds
        string ratio = ((float)width / height).ToString();
        // Two lines: one from the resize at start and one from the explicit call.
        Assert.Equal(2, Log.CountCaptured(LogLevel.Info, $"Current screen size is {width}x{height}. Aspect ratio is {ratio}"));
    }

    [Fact]
    public void AddCamera_registers_once_and_resizes_on_request()
    {
        var installer = Start(1080, 2400, false, new Vector2(0, 1));
        var cam = new GameObject("late camera").AddComponent<Camera>();
        installer.AddCamera(cam, autoResize: false);
        Assert.Equal(60f, cam.FieldOfView);
        // The repeated add is logged and ignored, including its autoResize request, so the view
        // stays at 60. The first add did register the camera, as the later Resize reaches it.
        installer.AddCamera(cam, autoResize: true);
        Assert.Equal(1, Log.CountCaptured(LogLevel.Info, "Camera was already added"));
        Assert.Equal(60f, cam.FieldOfView);
        installer.Resize();
        Assert.Equal(71.64f, cam.FieldOfView, 0.01f);
    }

    [Fact]
    public void Switched_off_it_does_nothing_at_start_and_Resize_says_so()
    {
        var installer = Start(1080, 2400, false, new Vector2(0, 1), (false, 60f));
        installer.scaleFOV = false;
        // Clearing scaleFOV after the start does not undo the resize already done.
        Assert.Equal(71.64f, installer.cameras[0].FieldOfView, 0.01f);

        Log.ClearCapture();
        CameraInstaller? off = null;
        SceneManager.RegisterScene(1, "off", () =>
        {
            // scaleFOV is left unset here, so this installer is off from the beginning, unlike the
            // first one.
            off = new GameObject("cameras").AddComponent<CameraInstaller>();
            off.cameras = new[] { new GameObject("c").AddComponent<Camera>() };
        });
        SceneManager.LoadScene(1);
        Host.RunFrames(2);
        Assert.Empty(Log.Captured);
        Assert.Equal(60f, off!.cameras[0].FieldOfView);
        off.Resize();
        Assert.Equal(new[] { "Resize is disabled in Installer's settings" }, Log.Captured.Select(l => l.Message));
    }

    [Fact]
    public void A_call_before_start_and_a_zero_target_height_are_refused_with_a_log_line()
    {
        Camera? cam = null;
        CameraInstaller? installer = null;
        StartScene(() =>
        {
            installer = new GameObject("cameras").AddComponent<CameraInstaller>();
            installer.scaleFOV = true;
            installer.allCameras = true;
            installer.targetResolution = new Vector2(1080, 0);
            cam = new GameObject("c").AddComponent<Camera>();
        });
        // StartScene has built the objects but no frame has run, so the installer has not started
        // and answers with a warning.
        installer!.AddCamera(cam!, autoResize: true);
        Assert.Equal(1, Log.CountCaptured(LogLevel.Warning, "before the installer started"));
        Host.RunFrames(1);
        // A target height of 0 gives no usable ratio. The start reports it once and leaves the
        // camera at 60.
        Assert.Contains("targetResolution 1080x0", Assert.Single(ErrorLines));
        Assert.Equal(60f, cam!.FieldOfView);
    }
}
