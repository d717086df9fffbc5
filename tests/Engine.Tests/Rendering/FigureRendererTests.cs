/*
 * Checks how a figure's pose follows the flags of its animator and how its body colour follows
 * another renderer. Figure builds the pair without starting a scene, and the tests step it by hand
 * through Advance; one test lets the host's frames do so instead. Peak runs one second of frames
 * and gathers the extremes, so it also serves to let a blend settle.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class FigureRendererTests : EngineFixture
{
    private static (FigureRenderer Figure, Animator Anim) Figure()
    {
        var go = new GameObject("figure");
        var anim = go.AddComponent<Animator>();
        var figure = go.AddComponent<FigureRenderer>();
        figure.Animator = anim;
        return (figure, anim);
    }

    /// <summary>The largest pose values seen over a second of frames.</summary>
    private static FigurePose Peak(FigureRenderer f)
    {
        float lift = 0f, leg = 0f, arm = 0f, raise = 0f, fall = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Advance(1f / 60f);
            FigurePose p = f.Pose;
            lift = MathF.Max(lift, p.Lift);
            // Swings go both ways about zero, so their size is compared; the other values are
            // taken as they are.
            leg = MathF.Max(leg, MathF.Abs(p.LegSwing));
            arm = MathF.Max(arm, MathF.Abs(p.ArmSwing));
            raise = MathF.Max(raise, p.ArmRaise);
            fall = MathF.Max(fall, p.Fall);
        }
        return new FigurePose(lift, 0f, leg, arm, raise, fall);
    }

    // Which pose each animator state brings about within a second: legs swing, arms up, lying down.
    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData("isRun", true, false, false)]
    [InlineData("isHappy", false, true, false)]
    [InlineData("isDead", false, false, true)]
    public void Each_animator_state_poses_the_figure_its_own_way(string? state, bool swings, bool cheers, bool lies)
    {
        var (figure, anim) = Figure();
        if (state != null) anim.SetBool(state, true);
        FigurePose peak = Peak(figure);
        Assert.Equal(swings, peak.LegSwing > 25f && peak.ArmSwing > 20f);
        Assert.Equal(cheers, peak.ArmRaise > 120f && peak.Lift > 0.1f);
        // Read from the last pose, not the peak, since the figure must still be lying when the
        // second ends.
        Assert.Equal(lies, figure.Pose.Fall > 0.99f);
    }

    [Fact]
    public void Poses_blend_over_several_frames_and_a_fallen_figure_stops_running()
    {
        var (figure, anim) = Figure();
        anim.SetBool("isRun", true);
        figure.Advance(1f / 60f);
        // One frame of 1/60 second must move the weight only part of the way, so a jump straight
        // to 1 fails here.
        Assert.InRange(figure.Weights.Run, 0.05f, 0.3f);
        Peak(figure);
        Assert.True(figure.Weights.Run > 0.99f);

        // isRun stays set, so the fall has to override the run and bring the legs to rest.
        anim.SetBool("isDead", true);
        figure.Advance(0.1f);
        Assert.InRange(figure.Pose.Fall, 0.01f, 0.5f);
        Peak(figure);
        Assert.Equal(0f, figure.Pose.LegSwing, 0.5f);
    }

    [Fact]
    public void A_figure_animates_in_the_update_without_a_window()
    {
        FigureRenderer? figure = null;
        StartScene(() =>
        {
            var (f, anim) = Figure();
            anim.SetBool("isRun", true);
            figure = f;
        });
        Host.RunFrames(30);
        Assert.True(figure!.Weights.Run > 0.9f);
        float swing = figure.Pose.LegSwing;
        // The legs keep swinging, so the pose must differ seven frames on.
        Host.RunFrames(7);
        Assert.NotEqual(swing, figure.Pose.LegSwing);
    }

    [Fact]
    public void The_body_colour_follows_its_source_material_at_once()
    {
        var (figure, _) = Figure();
        var source = new GameObject("body").AddComponent<MeshRenderer>();
        source.Material = new Material("a", Color.Red);
        figure.BodySource = source;
        Assert.Equal(Color.Red, figure.BodyColor);
        // The whole material is replaced, so a colour copied when BodySource was set would be
        // stale here.
        source.Material = new Material("b", Color.Blue);
        Assert.Equal(Color.Blue, figure.BodyColor);
    }
}
