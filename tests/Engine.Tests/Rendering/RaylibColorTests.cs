/*
 * Checks that float colour channels become bytes by clamping to 0..1, scaling by 255 and rounding.
 */
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RaylibColorTests
{
    /// <summary>
    /// 0.5 gives 127.5, which rounds up to 128, and 0.2 gives 51.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    [InlineData(float.NegativeInfinity, 0)]
    public void Every_channel_is_clamped_to_0_1_and_NaN_reads_as_0(float channel, byte expected)
    {
        var c = new Color(channel, 1f, 0f, channel).ToRaylib();
        Assert.Equal(expected, c.R);
        Assert.Equal(expected, c.A);
        // The fixed channels must not take on the varied one's value.
        Assert.Equal((255, 0), (c.G, c.B));
        var g = new Color(0f, channel, 0f, 1f).ToRaylib();
        Assert.Equal(expected, g.G);
    }
}
