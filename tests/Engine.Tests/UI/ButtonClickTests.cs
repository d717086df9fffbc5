/*
 * Exercises a button with simulated pointer input, from press to release, and counts handler runs
 * in _clicks. Build lays out one button on a canvas for a given window size, and Points works out
 * pixels in and around it independently of the layout code. The tests then press, drag and release
 * through the host's pointer helpers, each of which runs at least one frame so the UI sees the
 * change.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class ButtonClickTests : EngineFixture
{
    private Button _button = null!;
    private int _clicks;

    private Engine.Hosting.HeadlessHost Build(int width, int height) => UITestScene.Start(width, height, () =>
    {
        Canvas canvas = UIFactory.Canvas();
        _button = UIFactory.Button(canvas.Transform, "Start", "START", Color.Blue)
            .Place(Anchors.BottomCenter, new Vector2(0f, -200f), new Vector2(600f, 200f));
        _button.OnClick.AddListener(() => _clicks++);
    });

    // The button's middle and points just off it, worked out by hand from the canvas rule: scale = min(w/1080, h/1920).
    private static (Vector2 Inside, Vector2 Above, Vector2 Beside) Points(int w, int h)
    {
        // The button spans 200 to 400 units above the bottom edge and 300 units either side of the
        // middle, so 410 up and 310 across each miss by 10 units. At 1920 × 1080 the scale is
        // 0.5625 and the inside point is (960, 911.25).
        float s = MathF.Min(w / 1080f, h / 1920f);
        return (new Vector2(w / 2f, h - 300f * s), new Vector2(w / 2f, h - 410f * s), new Vector2(w / 2f + 310f * s, h - 300f * s));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Click_inside_runs_the_handler_once(int w, int h)
    {
        var host = Build(w, h);
        var (inside, _, _) = Points(w, h);

        host.Click(inside);
        // The extra frames would expose a click that repeats after release.
        host.RunFrames(3);

        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Click_outside_or_leaving_before_release_does_not_run_it(int w, int h)
    {
        var host = Build(w, h);
        var (inside, above, beside) = Points(w, h);

        host.Click(above);
        host.Click(beside);
        // A click needs both ends on the button: first the press starts inside and ends outside,
        // then the reverse.
        host.Press(inside);
        host.DragTo(above);
        host.Release(above);
        host.Press(above);
        host.DragTo(inside);
        host.Release(inside);

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_removed_handler_no_longer_runs_and_a_pressed_button_looks_pressed()
    {
        int other = 0;
        void Other() => other++;
        var host = Build(540, 960);
        var (inside, _, _) = Points(540, 960);
        _button.OnClick.AddListener(Other);
        _button.OnClick.RemoveListener(Other);

        host.Press(inside);
        Assert.Equal(ButtonState.Pressed, _button.State);
        host.Release(inside);

        // The handler added in Build still runs once, while the removed one stays at zero.
        Assert.Equal((1, 0), (_clicks, other));
    }
}
