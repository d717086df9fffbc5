/*
 * Checks that an animator's bool parameters come into being when first set, and that its version
 * counter moves only when a value changes.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Tests.Support;

namespace Engine.Tests.Animation;

public class AnimatorTests : EngineFixture
{
    [Fact]
    public void Unknown_parameter_reads_false_and_setting_it_adds_it()
    {
        var anim = new GameObject("fig").AddComponent<Animator>();
        Assert.False(anim.GetBool("isRun"));
        anim.SetBool("isRun", true);
        Assert.True(anim.GetBool("isRun"));
        Assert.Contains("isRun", anim.ParameterNames);
        // Writing true over true must leave the version alone; the later change to false adds
        // exactly one.
        int v = anim.Version;
        anim.SetBool("isRun", true);
        Assert.Equal(v, anim.Version);
        anim.SetBool("isRun", false);
        Assert.False(anim.GetBool("isRun"));
        Assert.Equal(v + 1, anim.Version);
    }
}
