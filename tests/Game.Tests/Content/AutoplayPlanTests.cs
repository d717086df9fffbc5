/*
 * Compares the platform plans that the autoplay driver works from with the race scene built from
 * the same game data. One test walks shipped courses and measures hole distances against the real
 * trigger boxes; the other uses a small hand-made course with known numbers. Both start a race
 * first, because PlatformPlan.Course reads the running game's data.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Tests.Support;
using Playtest.Autoplay;
using Source.Scripts;

namespace Game.Tests.Content;

/// <summary>The playtest driver's picture of a course against what the builder made of the level files.</summary>
public class AutoplayPlanTests : RaceFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_plan_finds_every_hole_and_kill_object_where_the_builder_put_them(int earnedLevel)
    {
        Tabrel.GameData game = StartRace(earnedLevel: earnedLevel);
        PlatformPlan[] plans = PlatformPlan.Course(game);
        Assert.True(plans[^1].IsFinish);
        // The last plan is the finish, which is left out of the hole and kill object checks.
        for (int i = 0; i < plans.Length - 1; i++)
        {
            PlatformPlan plan = plans[i];
            Assert.Equal(game.rolls[i].GetComponentsInChildren<KillObj>(includeInactive: true), plan.Kills);
            for (int q = 0; q < 4; q++)
            {
                BoxCollider hole = plan.Quarters[q]!.killTrigger.GetComponent<BoxCollider>()!;
                // The footprint's corners, and the same a step outside on both axes.
                foreach (var (sx, sz) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
                {
                    // Half the box's size along x and z from its centre gives a corner in the
                    // hole's own frame; TransformPoint then carries it into the world.
                    Vector3 corner = hole.Center + new Vector3(sx * hole.Size.X, 0f, sz * hole.Size.Z) * 0.5f;
                    Vector2 on = Flat(hole.Transform.TransformPoint(corner));
                    Vector2 off = Flat(hole.Transform.TransformPoint(corner + new Vector3(sx, 0f, sz) * 0.1f));
                    Assert.InRange(plan.HoleDistance(on, q), 0f, 1e-4f);
                    // A step of 0.1 on both axes leaves the corner as the nearest point, so the
                    // distance is the diagonal, 0.1 times the square root of 2, or 0.1414.
                    Assert.InRange(plan.HoleDistance(off, q), 0.1414f - 1e-3f, 0.1414f + 1e-3f);
                }
            }
        }
    }

    [Fact]
    public void The_plan_is_of_the_level_in_play_even_one_that_no_level_file_holds()
    {
        Tabrel.GameData game = StartRace(SmallCourse());
        PlatformPlan[] plans = PlatformPlan.Course(game);

        Assert.Equal(3, plans.Length);
        Assert.All(plans[..^1], p => Assert.Equal(5f, p.Radius));
        Assert.Equal(new Vector2(0f, 9f), plans[1].Center);
        Assert.Equal(0f, plans[0].ExitHeading, 3);
        Assert.Equal(new Vector2(5f, 5f), plans[^1].HalfSize);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
