using Engine.Core;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;
using Tabrel.Content.Levels;

namespace Game.Tests.Gameplay;

/// <summary>The cycle's count and the race's flags, and the process-wide copies of them read in the physics steps.</summary>
public class RaceClockTests : RaceFixture
{
    /// <summary>Notes, at every physics step, whether each process-wide copy holds the run's own value.</summary>
    private sealed class ClockWatch : Component
    {
        public GameData? Game;
        public int Steps;
        public int Disagreements;
        public string First = "";

        protected override void FixedUpdate()
        {
            if (Game == null) return;
            Steps++;
            if (StaticValues.time == Game.time && StaticValues.canChange == Game.canChange && StaticValues.gameEnded == Game.end) return;
            if (Disagreements++ == 0)
                First = $"step {Steps}: count {Game.time}, copy {StaticValues.time}; canChange {Game.canChange}, copy {StaticValues.canChange}; "
                    + $"end {Game.end}, copy {StaticValues.gameEnded}";
        }
    }

    private ClockWatch Watch()
    {
        var watch = new GameObject("Clock watch").AddComponent<ClockWatch>();
        watch.Game = Game;
        return watch;
    }

    [Theory]
    [InlineData(0.19f)]
    [InlineData(0.1f)]
    [InlineData(0.0f)]
    [InlineData(-0.1f)]
    public void A_platform_arrived_on_at_the_end_of_a_cycle_strikes_nothing_before_the_next_kill_window(float leftOnArrival)
    {
        StartRace(SmallCourse(new[] { 4 }));
        // The platform left behind keeps still; the one arrived on keeps its kill objects armed.
        Disarm();
        HoldOpponent();
        Host.RunUntil(() => Game.time <= leftOnArrival, 60 * 5, "the end of the cycle");
        GameObject trigger = Game.rolls[1].Transform.Find("NewPlatform")!.GameObject;
        Bootstrap.GetSystem<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(trigger.Transform);

        // Into the next cycle, well before its kill window.
        Host.RunUntil(() => Game.time > 1f && Game.time < 3f, 60 * 3, "the next cycle");
        RouletteScript arrived = Game.rolls[1].GetComponent<RouletteScript>()!;
        for (int q = 0; q < 4; q++)
            Assert.True(arrived.sectors[q].ActiveSelf, $"quarter {q + 1} struck with no warning, {Game.time:0.000} s left");
    }

    [Fact]
    public void The_copies_hold_the_count_and_the_flags_at_every_physics_step_of_a_race()
    {
        StartRace(LevelLibrary.ReadFile(1));
        Disarm();
        HoldOpponent();
        ClockWatch watch = Watch();
        var random = new System.Random(5);
        int cycles = 0;
        float last = Game.time;
        // Uneven frames, over several cycles and the player's arrival on the next platform in the pause.
        for (int f = 0; f < 60 * 120 && cycles < 5; f++)
        {
            Host.FrameSeconds = 0.008f + (float)random.NextDouble() * 0.032f;
            Host.RunFrames(1);
            if (Game.time > last + 1f)
            {
                cycles++;
                if (cycles == 2) ArriveOnNext();
            }
            if (cycles == 3 && Game.time <= 0f && Game.rouletteIndex == 1) ArriveOnNext();
            last = Game.time;
        }
        Assert.True(cycles >= 5, $"{cycles} cycles");
        Assert.True(Game.canChange, "no warning ended in five cycles");
        Assert.True(watch.Steps > 500, $"{watch.Steps} steps");
        Assert.True(watch.Disagreements == 0, $"{watch.Disagreements} steps read a stale count; first {watch.First}");
    }

    [Fact]
    public void The_copies_hold_the_flags_at_every_physics_step_from_the_start_to_the_battle()
    {
        // A previous run's end is still in the process-wide flags when the next scene starts.
        StaticValues.gameEnded = true;
        StaticValues.canChange = true;
        StartRace(SmallCourse());
        Disarm();
        ClockWatch watch = Watch();
        Host.RunUntil(() => Bootstrap.GetCurrentGamestate() == EGamestate.Battle, 60 * 60, "the opponent's finish and the battle");
        Host.RunFrames(60);
        Assert.True(Game.end);
        Assert.True(watch.Steps > 100, $"{watch.Steps} steps");
        Assert.True(watch.Disagreements == 0, $"{watch.Disagreements} steps read a stale copy; first {watch.First}");
    }

    private void ArriveOnNext()
    {
        if (Game.rouletteIndex + 1 >= Game.rolls.Length) return;
        GameObject trigger = Game.rolls[Game.rouletteIndex + 1].Transform.Find("NewPlatform")!.GameObject;
        Bootstrap.GetSystem<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(trigger.Transform);
    }
}
