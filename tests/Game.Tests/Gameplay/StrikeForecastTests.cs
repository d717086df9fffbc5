using System.Numerics;
using Engine.Core;
using Game.Tests.Support;
using Tabrel;
using Xunit.Abstractions;

namespace Game.Tests.Gameplay;

/// <summary>The warning before a strike against the strike itself, on the level files the game ships.</summary>
public class StrikeForecastTests : RaceFixture
{
    private readonly ITestOutputHelper _out;

    public StrikeForecastTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData(7f, 1f / 60f, 30f)]
    [InlineData(11.2f, 1f / 60f, -39f)]
    [InlineData(5.5f, 0.024f, 35f)]
    [InlineData(0.31f, 0.008f, 30f)]
    [InlineData(0.29f, 0.02f, 30f)]
    public void The_turn_still_to_come_is_the_sum_the_frames_will_turn(float timeLeft, float frame, float rate)
    {
        float toWindow = 0f, toStop = 0f;
        bool windowReached = timeLeft <= KillObj.KillWindow;
        for (float t = timeLeft - frame; t > ChangePlatformSystem.StopTime; t -= frame)
        {
            if (!windowReached) toWindow += rate * t * frame;
            if (t <= KillObj.KillWindow) windowReached = true;
            toStop += rate * t * frame;
        }
        // Within float sums over hundreds of frames.
        Assert.Equal(toWindow, StrikeForecast.TurnUntil(timeLeft, rate, frame, KillObj.KillWindow, true), 0.02f);
        Assert.Equal(toStop, StrikeForecast.TurnUntil(timeLeft, rate, frame, ChangePlatformSystem.StopTime, false), 0.02f);
    }

    /// <summary>The least time a runner gets from the warning to the strike.</summary>
    private const float MinLead = 2.5f;

    /// <summary>What one mode of play gave over many cycles.</summary>
    private sealed class Tally
    {
        public int Cycles, Matched, MatchedFromFirst, Struck;
        /// <summary>Per level file: the least seconds from the warning showing what was struck to the kill window.</summary>
        public readonly float[] LeastLead = Enumerable.Repeat(float.MaxValue, 7).ToArray();
        public readonly List<string> Misses = new();
        public readonly List<string> ShortLeads = new();
    }

    [Fact]
    public void The_warned_quarters_are_the_struck_ones_over_hundreds_of_cycles_at_steady_and_uneven_frames()
    {
        var steady = new Tally();
        var uneven = new Tally();
        for (int level = 1; level <= 6; level++)
        {
            Play(level, steady, cycles: 84, random: null);
            Play(level, uneven, cycles: 84, random: new System.Random(level));
        }
        foreach ((string name, Tally t) in new[] { ("60 fps", steady), ("8-40 ms", uneven) })
        {
            _out.WriteLine($"{name}: {t.Matched}/{t.Cycles} cycles warned right at the window, {t.MatchedFromFirst} from the first warning; {t.Struck} with a strike");
            _out.WriteLine("  least lead per level file (s): " + string.Join(", ", Enumerable.Range(1, 6).Select(l => $"{l}: {t.LeastLead[l]:0.00}")));
            foreach (string m in t.Misses) _out.WriteLine("  miss: " + m);
        }
        Assert.True(steady.Cycles >= 500 && uneven.Cycles >= 500, $"{steady.Cycles} and {uneven.Cycles} cycles");
        Assert.True(steady.Struck > steady.Cycles / 3 && uneven.Struck > uneven.Cycles / 3, "too few strikes to tell");
        Assert.True(steady.Matched >= steady.Cycles * 0.99, $"60 fps: {steady.Matched} of {steady.Cycles}: {string.Join("; ", steady.Misses)}");
        Assert.True(uneven.Matched >= uneven.Cycles * 0.99, $"8-40 ms: {uneven.Matched} of {uneven.Cycles}: {string.Join("; ", uneven.Misses)}");
        Assert.True(steady.ShortLeads.Count + uneven.ShortLeads.Count == 0, "warned too late: " + string.Join("; ", steady.ShortLeads.Concat(uneven.ShortLeads)));
    }

    /// <summary>
    /// Cycles on each platform of a level in turn, the runners kept out of the way; between cycles the struck floor is
    /// put back (all four quarters, in their order, as the level built them).
    /// </summary>
    private void Play(int level, Tally tally, int cycles, System.Random? random)
    {
        Engine.Core.Random.InitState(level * 7 + (random == null ? 0 : 1));
        if (Bootstrap.CurrentGame == null) StartRace(earnedLevel: level - 1);
        else
        {
            Player.earnedLevel = level - 1;
            Bootstrap.GameRestart(0);
            Host.RunFrames(2);
            Bootstrap.ChangeGameState(EGamestate.Game);
            Host.RunFrames(2);
        }
        HoldOpponent();
        Game.playerRb.Position = new Vector3(500f, 200f, 500f);
        Game.playerObj.Transform.Position = new Vector3(500f, 200f, 500f);
        Game.botRb.Position = new Vector3(-500f, 200f, 500f);
        Game.bot.Transform.Position = new Vector3(-500f, 200f, 500f);
        ChangePlatformSystem cps = Bootstrap.GetSystem<ChangePlatformSystem>();
        Host.FrameSeconds = 1f / 60f;
        var changes = new List<string>();
        for (int c = 0; c < cycles; c++)
        {
            int index = Game.rouletteIndex;
            RouletteScript roulette = Game.currentRoulette;
            StrikeWarning warning = roulette.GetComponent<StrikeWarning>()!;
            int first = -1, last = 0, before = 0;
            // When the warning last changed: from then on it showed what the window struck, if it was right.
            float since = float.MaxValue;
            changes.Clear();
            float rate = 0f, forecastTurn = 0f, yawThen = 0f;
            while (Game.time > KillObj.KillWindow)
            {
                if (random != null) Host.FrameSeconds = 0.008f + (float)random.NextDouble() * 0.032f;
                Host.RunFrames(1);
                if (Game.time <= KillObj.KillWindow) break;
                if (roulette.timer.Text != "" && first < 0)
                {
                    first = warning.Shown;
                    since = Game.time;
                }
                if (first >= 0 && warning.Shown != last)
                {
                    since = Game.time;
                    changes.Add($"{warning.Shown:X} at {Game.time:0.00}");
                }
                last = warning.Shown;
                before = Present(roulette);
                rate = cps.currentRotSpeed * cps.direction;
                forecastTurn = cps.Forecast.TurnToStop;
                yawThen = Yaw(roulette.rotatingObject);
            }
            // The part stops at its last pose once the time left falls to the stopping time.
            Host.RunUntil(() => Game.time <= ChangePlatformSystem.StopTime, 60, "the stop");
            float turned = Mathf.DeltaAngle(yawThen, Yaw(roulette.rotatingObject));
            Host.RunUntil(() => Game.time > 1f, 60 * 2, "the next cycle");
            int struck = before & ~Present(roulette);
            tally.Cycles++;
            if (struck != 0) tally.Struck++;
            if (last == struck) tally.Matched++;
            else tally.Misses.Add($"level {level} platform {index + 1} cycle {c + 1}: warned {last:X} struck {struck:X} (floor {before:X}, {rate:0.0}°/s², last turn forecast {forecastTurn:0.00}°, turned {turned:0.00}°)");
            if (first == struck) tally.MatchedFromFirst++;
            if (struck != 0 && last == struck)
            {
                // Every cycle that strikes must have been warned of it the whole lead a runner needs.
                float lead = since - KillObj.KillWindow;
                tally.LeastLead[level] = MathF.Min(tally.LeastLead[level], lead);
                if (lead < MinLead) tally.ShortLeads.Add($"level {level} platform {index + 1} cycle {c + 1}: {lead:0.00} s (shown {string.Join(", ", changes)} s left)");
            }

            Restore(roulette);
            if (c % 5 == 4) NextPlatform();
        }
    }

    private static float Yaw(GameObject part)
    {
        Quaternion q = part.Transform.LocalRotation;
        return 2f * MathF.Atan2(q.Y, q.W) * 180f / MathF.PI;
    }

    private static int Present(RouletteScript roulette)
    {
        int m = 0;
        for (int k = 0; k < roulette.sectors.Length; k++) if (roulette.sectors[k].ActiveSelf) m |= 1 << k;
        return m;
    }

    private static void Restore(RouletteScript roulette)
    {
        for (int k = 0; k < roulette.sectors.Length; k++) roulette.sectors[k].SetActive(false);
        for (int k = 0; k < roulette.sectors.Length; k++)
        {
            roulette.sectors[k].SetActive(true);
            roulette.sectors[k].GetComponent<Sector>()!.killTrigger.SetActive(false);
        }
    }

    /// <summary>Early in a cycle, before its count shows: the next platform of the course, the first after the last.</summary>
    private void NextPlatform()
    {
        int next = (Game.rouletteIndex + 1) % Game.rolls.Length;
        Game.rouletteIndex = next - 1;
        // Any platform's entry trigger advances the player to the next in the list.
        GameObject trigger = Game.rolls[1].Transform.Find("NewPlatform")!.GameObject;
        Bootstrap.GetSystem<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(trigger.Transform);
    }
}
