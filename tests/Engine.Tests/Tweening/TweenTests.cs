/*
 * Drives transform tweens through a headless host one frame at a time and compares the transform
 * and the tween's flags with values worked out from elapsed time. Each test builds its object in a
 * scene, starts a tween and runs frames, so a result depends on the frame length times the frame
 * count. IsActive and IsComplete are checked apart, because a tween can end without finishing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Support;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests : EngineFixture
{
    [Fact]
    public void Rotation_goes_the_shortest_way_from_350_to_10_degrees_through_0()
    {
        GameObject? go = null;
        StartScene(() => go = new GameObject("rot"));
        go!.Transform.EulerAngles = new Vector3(0f, 350f, 0f);
        var tween = go.Transform.DoRotate(new Vector3(0f, 10f, 0f), 0.2f, Ease.Linear);
        Host.FrameSeconds = 0.05f;
        var seen = new List<float>();
        // Four frames of 0.05 s fill the 0.2 s tween, so the 20° turn advances 5° a frame: 355, 0,
        // 5, 10.
        for (int i = 0; i < 4; i++)
        {
            Host.RunFrames(1);
            seen.Add(go.Transform.EulerAngles.Y);
        }
        Assert.Equal(355f, seen[0], 2);
        // The halfway angle may read as just above 0 or just below 360, so both ends are accepted.
        Assert.True(seen[1] < 0.01f || seen[1] > 359.99f, $"halfway is 0°, was {seen[1]}");
        Assert.Equal(5f, seen[2], 2);
        Assert.Equal(10f, seen[3], 2);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Move_reaches_its_target_after_the_duration_and_a_new_move_replaces_the_old()
    {
        GameObject? go = null;
        StartScene(() => go = new GameObject("m"));
        var first = go!.Transform.DoMove(new Vector3(10f, 0f, 0f), 1f, Ease.Linear);
        // Thirty frames cover half of the one-second move, which puts X at 5.
        Host.RunFrames(30);
        Assert.Equal(5f, go.Transform.Position.X, 2);
        var second = go.Transform.DoMove(new Vector3(5f, 4f, 0f), 0.5f, Ease.Linear);
        Host.RunFrames(40);
        // The replaced tween is stopped without counting as complete; the new one needs 30 of
        // these 40 frames.
        Assert.False(first.IsActive);
        Assert.False(first.IsComplete);
        Assert.True(second.IsComplete);
        Assert.Equal(new Vector3(5f, 4f, 0f), go.Transform.Position);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_stops()
    {
        GameObject? go = null;
        StartScene(() => go = new GameObject("d"));
        var tween = go!.Transform.DoMove(new Vector3(10f, 0f, 0f), 1f);
        Host.RunFrames(5);
        Object.Destroy(go);
        Host.RunFrames(2);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, TweenRunner.Instance.Count);
    }
}
