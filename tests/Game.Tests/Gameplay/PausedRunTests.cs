/*
 * Plays the same seed twice in one process, once straight through and once with a pause, and
 * compares the two result lines as JSON. Each play resets the static game state and uses its own
 * data folder, so the second run inherits nothing from the first.
 */
using Engine.Core;
using Game.Tests.Support;
using Playtest.Autoplay;
using Source.Scripts;
using Tabrel;
using Tabrel.Pooling;

namespace Game.Tests.Gameplay;

/// <summary>A whole seeded run, paused mid-race for five seconds, plays out exactly as the same run without the pause.</summary>
public class PausedRunTests : RaceFixture
{
    private static RunResult Play(int seed, double? pauseAt)
    {
        // Statics outlive a session, so leftovers from the run before would make the two results
        // differ for reasons other than the pause.
        Bootstrap.ResetStatics();
        PoolingSystem.ResetStatics();
        UIManager.ResetStatics();
        StaticValues.time = 0f;
        StaticValues.canChange = false;
        StaticValues.gameEnded = false;
        string dir = Path.Combine(Path.GetTempPath(), "tabrel-paused-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (host, analytics) = RunSession.PrepareHeadless(dir);
            using var session = new RunSession(host, analytics, maxSeconds: 240f, trace: false, linger: false)
            {
                PauseAtSeconds = pauseAt,
                PauseSeconds = 5,
            };
            session.Begin(seed);
            return session.Play(1);
        }
        finally
        {
            Engine.Storage.PlayerPrefs.Unload();
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(1, 7.5)]
    [InlineData(3, 12.0)]
    public void A_five_second_pause_mid_race_leaves_the_run_line_unchanged(int seed, double pauseAt)
    {
        RunResult plain = Play(seed, null);
        RunResult paused = Play(seed, pauseAt);
        // Guards against an empty pass: a race that ended before the pause would match trivially.
        Assert.True(plain.RaceSeconds > pauseAt, $"The race of seed {seed} ended after {plain.RaceSeconds} s, before the pause.");
        // Counted over both runs, so exactly one means the paused run did pause and the plain one
        // did not.
        Assert.Equal(1, Log.CountCaptured(LogLevel.Info, "Game paused."));
        Assert.Equal(plain.ToJson(), paused.ToJson());
    }
}
