using System.Numerics;
using Tabrel.Content.Levels;

namespace Game.Tests.Content;

/// <summary>
/// An arm resting at its level file's pose knocks out the quarters its kill objects stand over at the first cycle's
/// end, before the player gets there: every shipped platform past the first keeps floor from where runners come down to
/// its exit edge after that.
/// </summary>
public class RestingArmCrossingTests
{
    /// <summary>A kill box this close to a quarter counts as over it: the contacts' margin.</summary>
    private const float ContactMargin = 0.1f;
    /// <summary>Of the exit edge's arc, the part a runner can leave by: the edge's own, less a margin for the rim zones.</summary>
    private const float ExitArc = LevelGeometry.ExitHalfAngle - 5f;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void After_the_resting_arms_strikes_every_platform_keeps_floor_from_the_arrival_to_the_way_on(int number)
    {
        LevelFile level = LevelLibrary.ReadFile(number)!;
        for (int i = 1; i < level.platforms.Length; i++)
        {
            PlatformRecord p = level.platforms[i], from = level.platforms[i - 1];
            string where = $"{LevelLibrary.FileName(number)} platform {i + 1}";
            int struck = RestingStrikes(p.startAngle, p.killObjects);
            int arrive = QuarterOf(LevelGeometry.Heading(LevelGeometry.DropPoint(from.center, from.radius, p.center) - p.center));
            Assert.True((struck & (1 << arrive)) == 0, $"{where}: runners come down on quarter {arrive + 1}, which the resting arm strikes (struck {struck:X})");
            int reach = Reach(arrive, struck);
            float exit = LevelGeometry.ExitHeading(level, i);
            bool wayOn = false;
            for (float a = -ExitArc; a <= ExitArc; a += 1f) wayOn |= (reach & (1 << QuarterOf(exit + a))) != 0;
            Assert.True(wayOn, $"{where}: from quarter {arrive + 1} no standing floor leads to the exit edge (struck {struck:X})");
        }
    }

    [Fact]
    public void The_quarters_struck_at_rest_are_those_under_the_kill_boxes()
    {
        KillObjectRecord[] one = { new() { heading = 45f, distance = 3.8f } };
        Assert.Equal(0b0001, RestingStrikes(0f, one));
        // On the side between two quarters a box is over both; opposite arms cut the platform in two.
        Assert.Equal(0b0011, RestingStrikes(45f, one));
        KillObjectRecord[] two = { new() { heading = 45f, distance = 3.8f }, new() { heading = 225f, distance = 3.8f } };
        Assert.Equal(0b0101, RestingStrikes(0f, two));
        Assert.Equal(0b0010, Reach(1, 0b0101));
        Assert.Equal(0b1110, Reach(2, 0b0001));
    }

    /// <summary>The quarters (bit q) the kill boxes stand over at rest: each box lies square to the rotating part.</summary>
    private static int RestingStrikes(float startAngle, KillObjectRecord[] kills)
    {
        Vector3 z = LevelGeometry.Direction(startAngle), x = LevelGeometry.Direction(startAngle + 90f);
        float half = LevelGeometry.KillBoxSide * 0.5f + ContactMargin;
        int m = 0;
        foreach (KillObjectRecord k in kills)
        {
            Vector3 at = LevelGeometry.Direction(startAngle + k.heading) * k.distance;
            // The box does not hold the centre, so its corners span every quarter it reaches.
            for (int a = -1; a <= 1; a += 2)
                for (int b = -1; b <= 1; b += 2)
                    m |= 1 << QuarterOf(LevelGeometry.Heading(at + x * (a * half) + z * (b * half)));
        }
        return m;
    }

    /// <summary>The standing quarters a runner on quarter q reaches over the sides it shares with its neighbours.</summary>
    private static int Reach(int q, int struck)
    {
        int reach = 1 << q, before = 0;
        while (reach != before)
        {
            before = reach;
            for (int k = 0; k < 4; k++)
                if ((reach & (1 << k)) != 0)
                    foreach (int n in new[] { (k + 1) % 4, (k + 3) % 4 })
                        if ((struck & (1 << n)) == 0) reach |= 1 << n;
        }
        return reach;
    }

    /// <summary>Quarter k of a platform spans headings 90k to 90k + 90.</summary>
    private static int QuarterOf(float heading)
    {
        float h = heading % 360f;
        if (h < 0f) h += 360f;
        return Math.Min(3, (int)(h / 90f));
    }
}
