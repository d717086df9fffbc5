using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

public class RivalPaceTests : RaceFixture
{
    [Theory]
    [InlineData(2.5f, 0f)]
    [InlineData(5.5f, 0f)]
    [InlineData(5.5f, 1.5f)]
    [InlineData(3f, 0.7f)]
    public void The_levels_pace_sets_how_fast_the_rival_walks_and_how_long_it_stands_at_each_way_point(float speed, float pause)
    {
        LevelFile level = SmallCourse();
        level.rival = new RivalRecord { speed = speed, pause = pause };
        StartRace(level);
        Disarm();
        Host.FrameSeconds = Time.FixedDeltaTime;
        // Sent across the platform first, so it walks a known way at full speed before the draws begin.
        Transform far = Game.points.Where(p => !p.GetComponent<PointScript>()!.isNextPlatform)
            .OrderBy(p => Vector3.Distance(p.Position, Game.bot.Transform.Position)).Last();
        Bootstrap.GetSystem<BotMovementSystem>().currentPoint = far;

        float top = 0f, stand = 0f, firstStand = -1f;
        Vector3 last = Game.bot.Transform.Position;
        // While it walks the first platform (a walk off the edge ends the watch).
        for (int frame = 0; frame < 300 && firstStand < 0f && Game.botAgent.Enabled && Game.botRb.IsKinematic; frame++)
        {
            Host.RunFrames(1);
            Vector3 now = Game.bot.Transform.Position;
            float v = new Vector2(now.X - last.X, now.Z - last.Z).Length() / Host.FrameSeconds;
            last = now;
            top = MathF.Max(top, v);
            if (v < 1e-3f) stand += Host.FrameSeconds;
            else if (stand > 0f) firstStand = stand;
        }

        Assert.Equal(speed, Game.botAgent.Speed);
        Assert.InRange(top, speed * 0.98f, speed * 1.02f);
        if (pause == 0f)
        {
            Assert.True(firstStand < 0.05f, $"the rival stood {firstStand:0.00} s with no pause set");
            return;
        }
        // The pause starts where it comes within reach and it brakes first; a next point drawn within reach too is
        // reached at once, and stood at as well: a whole number of pauses, each up to two frames long in frame steps.
        float stood = firstStand + speed / Game.botAgent.Acceleration;
        float whole = MathF.Max(1f, MathF.Round(stood / pause));
        Assert.InRange(stood, whole * pause - 0.06f, whole * (pause + 2f * Host.FrameSeconds) + 0.06f);
    }
}
