using System.Numerics;
using Tabrel.Content;
using Tabrel.Content.Figures;
using Tabrel.Content.Levels;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>A runner who moves when a strike warning first shows reaches safe floor in time, on every shipped level.</summary>
public class StrikeReachTests
{
    /// <summary>A runner this close to a hole's volume touches it: its radius and a margin.</summary>
    private const float Clearance = FigureFactory.RunnerRadius + 0.2f;
    private const float Share = 0.6f;
    /// <summary>The least time from the warning to the strike on any cycle.</summary>
    private const float MinLead = 2.5f;

    private readonly ITestOutputHelper _out;

    public StrikeReachTests(ITestOutputHelper output) => _out = output;

    /// <summary>The warning shows over the last 70 % of a cycle and the strike comes at the kill window.</summary>
    private static float Lead(int[] cycles) => cycles.Min(c => c / 100f * 70f - KillObj.KillWindow);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void From_any_point_of_a_warned_quarter_safe_floor_is_within_most_of_the_warnings_lead(int number)
    {
        LevelFile level = LevelLibrary.ReadFile(number)!;
        float lead = Lead(level.timeArray!);
        Assert.True(lead >= MinLead, $"{LevelLibrary.FileName(number)}: the shortest cycle warns {lead:0.00} s ahead, {MinLead} s needed");
        float allowed = Share * lead * RaceSettings.PlayerSpeed;
        float worst = 0f;
        for (int p = 0; p < level.platforms!.Length; p++)
        {
            PlatformRecord platform = level.platforms[p];
            int strikers = platform.killObjects!.Length;
            // Every set of quarters as many kill objects can strike, leaving one at least.
            for (int warned = 1; warned < 15; warned++)
            {
                if (BitCount(warned) > strikers) continue;
                float d = WorstWay(platform.radius, warned);
                worst = MathF.Max(worst, d);
                Assert.True(d <= allowed, $"{LevelLibrary.FileName(number)} platform {p + 1}, quarters {warned:X} warned: {d:0.0} units to safe floor, {allowed:0.0} allowed");
            }
        }
        _out.WriteLine($"{LevelFileName(number)}: warning lead {lead:0.00} s, farthest way to safe floor {worst:0.0} units ({worst / RaceSettings.PlayerSpeed:0.00} s)");
    }

    private static string LevelFileName(int number) => LevelLibrary.FileName(number);

    [Fact]
    public void The_way_is_measured_to_the_nearest_quarter_left_standing()
    {
        // The far rim of a quarter whose neighbour on one side is warned too: round to the other side.
        Assert.InRange(WorstWay(8f, 0b0011), 8f, 8f + 2f * Clearance);
        // A lone warned quarter between two safe ones: no point of it is farther than half its breadth.
        Assert.InRange(WorstWay(8f, 0b0001), 8f * MathF.Sin(MathF.PI / 4f) * 0.9f, 8f * MathF.Sin(MathF.PI / 4f) + 2f * Clearance);
    }

    /// <summary>The longest straight way (the warned floor still stands) from a point of a warned quarter to safe floor.</summary>
    private static float WorstWay(float radius, int warned)
    {
        float worst = 0f;
        const int steps = 40;
        for (int q = 0; q < 4; q++)
        {
            if ((warned & (1 << q)) == 0) continue;
            for (int i = 0; i <= steps; i++)
                for (int j = 0; j <= steps; j++)
                {
                    var local = new Vector2(radius * i / steps, radius * j / steps);
                    if (local.Length() > radius) continue;
                    Vector2 at = FromQuarter(local, q);
                    float best = float.MaxValue;
                    for (int s = 0; s < 4; s++)
                        if ((warned & (1 << s)) == 0) best = MathF.Min(best, Vector2.Distance(at, SafePointIn(s, at, radius)));
                    worst = MathF.Max(worst, best);
                }
        }
        return worst;
    }

    /// <summary>The point of quarter q nearest p that keeps clear of both neighbours' holes and of the rim.</summary>
    private static Vector2 SafePointIn(int q, Vector2 p, float radius)
    {
        Vector2 l = ToQuarter(p, q);
        float edge = Clearance;
        float max = radius - LevelGeometry.RimMargin;
        l = Vector2.Max(l, new Vector2(edge));
        if (l.Length() > max) l *= max / l.Length();
        l = Vector2.Max(l, new Vector2(edge));
        return FromQuarter(l, q);
    }

    /// <summary>Quarter q spans headings 90q to 90q + 90; its frame has the quarter at +x, +z (x, z as a vector's x, y).</summary>
    private static Vector2 FromQuarter(Vector2 l, int q)
    {
        float a = 90f * q * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(l.X * c + l.Y * s, -l.X * s + l.Y * c);
    }

    private static Vector2 ToQuarter(Vector2 p, int q)
    {
        float a = -90f * q * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(p.X * c + p.Y * s, -p.X * s + p.Y * c);
    }

    private static int BitCount(int m) => System.Numerics.BitOperations.PopCount((uint)m);
}
