/*
 * Checks the ends of a host's life: running out of frames, quitting, and a full run in a real
 * window. The first two tests use the fixture's headless host. The window test registers a scene,
 * lets DesktopHost run its own loop for five frames, and then judges a screenshot taken on the
 * way. Quitter counts its updates and the quit calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Hosting;
using Engine.Rendering;
using Engine.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Engine.Tests.Hosting;

public class HostTests : EngineFixture
{
    private sealed class Quitter : Component
    {
        /// <summary>
        /// Static, so it outlives the scene and carries over between tests; a test that reads it
        /// must set it to 0 first.
        /// </summary>
        public static int Quits;
        public int Frames;

        protected internal override void Update() => Frames++;

        protected internal override void OnApplicationQuit() => Quits++;
    }

    [Fact]
    public void Run_until_fails_with_a_clear_message_when_frames_run_out()
    {
        StartScene(() => { });
        var e = Assert.Throws<TimeoutException>(() => Host.RunUntil(() => false, 10, "never"));
        Assert.Contains("never", e.Message);
        Assert.Contains("10 frames", e.Message);
    }

    [Fact]
    public void Headless_quit_runs_the_quit_routines()
    {
        Quitter.Quits = 0;
        StartScene(() => new GameObject("q").AddComponent<Quitter>());
        Host.RunFrames(2);
        Host.Quit();
        Assert.Equal(1, Quitter.Quits);
    }

    [DisplayFact]
    public void Desktop_host_opens_a_window_draws_frames_and_quits_cleanly()
    {
        Quitter.Quits = 0;
        Quitter? q = null;
        SceneManager.RegisterScene(0, "window", () =>
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().BackgroundColor = Color.Blue;
            cam.Transform.Position = new Vector3(0, 2, -6);
            var box = new GameObject("box");
            box.AddComponent<MeshRenderer>().Material = new Material("red", Color.Red);
            q = new GameObject("q").AddComponent<Quitter>();
        });
        string shot = Path.Combine(Path.GetTempPath(), "tabrel-host-" + Guid.NewGuid().ToString("N") + ".png");
        Vector3 boxOnScreen = default;
        // MaxFrames ends the loop by itself, so Run returns and the asserts after it can execute.
        var host = new DesktopHost("test", 270, 480) { MaxFrames = 5 };
        host.AfterFrame = (h, f) =>
        {
            // Asked for at frame 3 of 5, which leaves frames for the picture to be written. The
            // box stands at the world origin, so the projected origin tells where to look for it.
            if (f != 3) return;
            boxOnScreen = Camera.Main!.WorldToScreenPoint(Vector3.Zero);
            h.RequestScreenshot(shot);
        };
        host.Run(0);
        Assert.Equal(5, q!.Frames);
        Assert.Equal(1, Quitter.Quits);

        var image = RL.LoadImage(shot);
        try
        {
            // The recorded point is used as a pixel position without scaling, so the image must
            // have the size of the Screen.
            Assert.Equal((Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height), (image.Width, image.Height));
            Raylib_cs.Color box = RL.GetImageColor(image, (int)boxOnScreen.X, (int)boxOnScreen.Y);
            Raylib_cs.Color corner = RL.GetImageColor(image, 2, 2);
            // Lit and under a sky gradient: the hues hold, not the exact values.
            Assert.True(Hue.Like(box, Color.Red), $"box pixel {box}");
            Assert.True(Hue.Like(corner, Color.Blue, 0.35f), $"sky pixel {corner}");
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free, so it is
            // released even when an assert fails.
            RL.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
