/*
 * Compares laid-out rectangles with hand-computed window pixels, for anchored and stretched rects
 * and for a label that follows a world point. Build fills the three fields with a corner rect, a
 * stretched panel and an image nested in that panel, and runs one frame so the layout is ready to
 * read. Offsets are in reference units with Y downwards, and scale with the window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : EngineFixture
{
    private RectTransform _corner = null!;
    private RectTransform _inset = null!;
    private Image _child = null!;

    private void Build(int w, int h) => UITestScene.Start(w, h, () =>
    {
        Canvas canvas = UIFactory.Canvas();
        _corner = new GameObject("corner", canvas.Transform).AddComponent<RectTransform>()
            .Place(Anchors.TopRight, new Vector2(-40f, 60f), new Vector2(200f, 100f));
        _inset = UIFactory.Panel(canvas.Transform, "inset").Stretch(left: 100f, top: 200f, right: 100f, bottom: 400f);
        _child = UIFactory.Image(_inset.Transform, "bar", Color.Blue).Place(Anchors.BottomLeft, new Vector2(20f, -20f), new Vector2(300f, 50f));
    });

    /// <summary>
    /// Order is width, height, corner, inset, child. In portrait the corner's left edge is 1080 -
    /// 40 - 200 = 840, and the child's top is the panel's bottom 1520 - 20 - 50 = 1450. In
    /// landscape the same sums run on scaled offsets: 1920 - 22.5 - 112.5 = 1785.
    /// </summary>
    public static TheoryData<int, int, Rect, Rect, Rect> Shapes => new()
    {
        // portrait at the reference size: one unit is one pixel
        { 1080, 1920, new Rect(840f, 60f, 200f, 100f), new Rect(100f, 200f, 880f, 1320f), new Rect(120f, 1450f, 300f, 50f) },
        // landscape: scale 1080/1920 = 0.5625, the canvas is 3413.3 units wide
        { 1920, 1080, new Rect(1785f, 33.75f, 112.5f, 56.25f), new Rect(56.25f, 112.5f, 1807.5f, 742.5f), new Rect(67.5f, 815.625f, 168.75f, 28.125f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Anchored_rects_follow_the_window_shape(int w, int h, Rect corner, Rect inset, Rect child)
    {
        Build(w, h);

        AssertRect(corner, _corner.ScreenRect);
        AssertRect(inset, _inset.ScreenRect);
        AssertRect(child, _child.RectTransform!.ScreenRect);
        // The rect stored by the layout pass must agree with the one worked out on request.
        AssertRect(child, _child.LaidOutRect);
    }

    [Fact]
    public void A_label_over_a_world_point_sits_at_its_screen_point_and_hides_behind_the_camera()
    {
        Camera cam = null!;
        Text label = null!;
        var host = UITestScene.Start(540, 960, () =>
        {
            cam = new GameObject("cam").AddComponent<Camera>();
            label = UIFactory.Text(UIFactory.Canvas().Transform, "you", "YOU", 40f, Color.White);
        });
        var world = new Vector3(1f, 2f, 10f);

        label.RectTransform!.PlaceOverWorldPoint(cam, world);
        // The label's laid-out rect is read below, so a frame has to run after the placement.
        host.RunFrames(1);

        Vector3 expected = cam.WorldToScreenPoint(world);
        Assert.Equal(expected.X, label.LaidOutRect.Center.X, 3);
        Assert.Equal(expected.Y, label.LaidOutRect.Center.Y, 3);
        Assert.Contains(label, Engine.UI.UISystem.Widgets);

        // The camera keeps its starting pose, so a negative Z lies behind it. The label must then
        // drop out of the widget list rather than appear at a mirrored point.
        label.RectTransform.PlaceOverWorldPoint(cam, new Vector3(0f, 0f, -5f));
        host.RunFrames(1);

        Assert.DoesNotContain(label, Engine.UI.UISystem.Widgets);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
