/*
 * Checks the atlas bucket chosen for a text: "RUN" at 200 pixels takes 3, "Zoë" drops to 1, yet
 * the bullet keeps 3; at 20 pixels "été" takes 0.
 */
using Engine.Raylib.UI;

namespace Engine.Tests.UI;

public class UiFontBucketTests
{
    [Theory]
    [InlineData(200f, "RUN", 3)]
    [InlineData(200f, "RACE \u2022 RECRUIT \u2022 BATTLE", 3)]
    [InlineData(200f, "Zo\u00eb", 1)]
    [InlineData(80f, "LEVEL 12", 2)]
    [InlineData(80f, "\u0141\u00f3d\u017a", 1)]
    [InlineData(30f, "\u00e9t\u00e9", 1)]
    [InlineData(20f, "\u00e9t\u00e9", 0)]
    public void Big_text_with_letters_the_short_atlases_lack_takes_the_largest_full_one(float px, string text, int bucket)
    {
        Assert.Equal(bucket, UiFont.BucketFor(px, text));
    }
}
