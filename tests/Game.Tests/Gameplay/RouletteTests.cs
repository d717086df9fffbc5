/*
 * Checks the countdown that drives the platforms: its label, the spinner that hides and returns,
 * the blinking red zone and the list of cycle lengths. One count runs for the whole race, and
 * arriving on another platform moves the label, spinner and warning over without restarting it.
 * Most tests begin with StartCycling, then sample the state after each frame, so a moment is known
 * to within one frame, hence the 1/60 tolerances. Arrival is brought about by handing the next
 * platform's trigger to the collision system directly, with no walking.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Tests.Support;
using Source.Scripts;
using Tabrel;

namespace Game.Tests.Gameplay;

public class RouletteTests : RaceFixture
{
    /// <summary>The race on the small course with its kill objects disarmed, so nobody falls while the clock runs.</summary>
    private ChangePlatformSystem StartCycling(int[] times)
    {
        StartRace(SmallCourse(times));
        Disarm();
        HoldOpponent();
        return Bootstrap.GetSystem<ChangePlatformSystem>();
    }

    [Fact]
    public void A_ten_second_cycle_counts_down_hides_the_spinner_and_starts_again()
    {
        ChangePlatformSystem cps = StartCycling(new[] { 10 });
        GameObject rot = Game.currentRoulette.rotatingObject;
        TextMesh label = Game.currentRoulette.timer;
        var shown = new List<string>();
        // NaN stands for not seen yet, so each moment is noted once, at its first sighting.
        float hiddenAt = float.NaN, backAt = float.NaN, zeroAt = float.NaN;
        bool redSeen = false;
        Quaternion spin = rot.Transform.Rotation;
        bool turned = false;
        // Eleven seconds at 60 fps cover the ten-second cycle, the short pause after it and the
        // start of the next.
        for (int f = 0; f < 60 * 11; f++)
        {
            Host.RunFrames(1);
            if (shown.Count == 0 || shown[^1] != label.Text) shown.Add(label.Text);
            // This one is a reading of the countdown, while zeroAt and backAt are taken from the
            // running clock, because the count jumps back up between those two.
            if (!rot.ActiveSelf && float.IsNaN(hiddenAt)) hiddenAt = Game.time;
            if (Game.time <= 0f && float.IsNaN(zeroAt)) zeroAt = Time.TimeSinceStart;
            if (!float.IsNaN(hiddenAt) && rot.ActiveSelf && float.IsNaN(backAt)) backAt = Time.TimeSinceStart;
            if (label.Text == "0" && label.Color == Color.Red) redSeen = true;
            if (rot.Transform.Rotation != spin) turned = true;
        }
        // The label stays blank until 7 of the 10 seconds are left, so the count starts at 7; the
        // last blank belongs to the next cycle.
        Assert.Equal(new[] { "", "7", "6", "5", "4", "3", "2", "1", "0", "" }, shown.Take(10));
        Assert.True(turned);
        // The first frame seen at or below 0.2 s can be up to one frame late, never early.
        Assert.InRange(hiddenAt, 0.2f - 1f / 60f, 0.2f);
        Assert.InRange(backAt - zeroAt, 0.2f - 1f / 60f, 0.2f + 1f / 60f);
        Assert.True(redSeen);
        Assert.Equal(0, cps.timeIndex);
        Assert.InRange(Game.time, 0f, 10f);
        Assert.Equal(10f, cps.startTime);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    public void The_label_is_blank_for_the_first_30_percent_of_the_cycle_and_counts_after(int seconds)
    {
        StartCycling(new[] { seconds });
        TextMesh label = Game.currentRoulette.timer;
        float shownFrom = seconds * 0.7f;
        int blank = 0, counted = 0;
        // Runs one second past the first showing: for 3 seconds the label appears below 2.1 and
        // the loop ends at 1.1, so both branches get frames.
        while (Game.time > shownFrom - 1f)
        {
            Host.RunFrames(1);
            if (Game.time >= shownFrom)
            {
                Assert.True(label.Text == "", $"\"{label.Text}\" with {Game.time} s of {seconds} left");
                blank++;
            }
            else
            {
                Assert.Equal(ChangePlatformSystem.Label(Game.time), label.Text);
                counted++;
            }
        }
        // Without this, a loop that never reached one of the branches would pass with nothing
        // checked.
        Assert.True(blank > 0 && counted > 0, $"{blank} blank and {counted} counted frames");
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4, 0.5 gives 0. Rounding -0.4 leaves
    /// a negative zero, which .NET may print as -0, so the sign has to be dropped.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(0.5f, "0")]
    [InlineData(-0.4f, "0")]
    [InlineData(0.51f, "1")]
    public void The_label_rounds_halves_to_even_and_writes_zero_without_a_sign(float secondsLeft, string shown)
        => Assert.Equal(shown, ChangePlatformSystem.Label(secondsLeft));

    [Fact]
    public void Cycle_lengths_are_used_in_turn_across_platforms()
    {
        ChangePlatformSystem cps = StartCycling(new[] { 3, 5 });
        Assert.Equal(3f, cps.startTime);
        Host.RunUntil(() => cps.startTime == 5f, 60 * 5, "the second cycle");
        // A new platform continues the running countdown.
        float left = Game.time;
        GameObject trigger = Game.rolls[1].Transform.Find("NewPlatform")!.GameObject;
        Bootstrap.GetSystem<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(trigger.Transform);
        // No frame runs between the two readings, so they must be exactly equal: arrival itself
        // may not touch the count.
        Assert.Equal(left, Game.time);
        Assert.Same(Game.rolls[1].GetComponent<RouletteScript>(), Game.currentRoulette);
        Assert.Same(Game.currentRoulette.rotatingObject, cps.rotObj);
        Host.RunUntil(() => cps.startTime == 3f, 60 * 6, "the list starting again");
        // The running length is 3, the first entry, while the index has already moved on to the
        // second. With a single length it wraps to 0.
        Assert.Equal(1, cps.timeIndex);
    }

    [Fact]
    public void The_platform_ahead_shows_the_running_count_and_the_one_left_behind_shows_none()
    {
        ChangePlatformSystem cps = StartCycling(new[] { 10 });
        TextMesh first = Game.rolls[0].GetComponent<RouletteScript>()!.timer, second = Game.rolls[1].GetComponent<RouletteScript>()!.timer;
        Host.RunUntil(() => first.Text == "5", 60 * 6, "the count at 5");
        // The cycle runs on over the next platform too: crossing now, a player meets it at the same count.
        Assert.Equal("5", second.Text);

        GameObject trigger = Game.rolls[1].Transform.Find("NewPlatform")!.GameObject;
        Bootstrap.GetSystem<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(trigger.Transform);
        // Half a second later the labels must have changed hands: the old one is blank and the new
        // one follows the count.
        Host.RunFrames(30);
        Assert.Equal("", first.Text);
        Assert.Equal(ChangePlatformSystem.Label(Game.time), second.Text);
        Assert.Same(second, cps.timer);
    }

    [Fact]
    public void The_red_zone_blinks_before_the_kill_window_and_stops_when_the_spinner_hides()
    {
        StartCycling(new[] { 4 });
        var anim = Game.currentRoulette.rotatingObject.GetComponent<RedZone>()!.RedZoneAnim;
        Host.RunUntil(() => anim.GetBool("isBlink"), 60 * 4, "the blink");
        // The wait checks frame by frame, so the blink is first seen at BlinkLead or less than a
        // frame below it.
        Assert.InRange(Game.time, ChangePlatformSystem.BlinkLead - 1f / 60f, ChangePlatformSystem.BlinkLead);
        // The blink and the spinner must both outlast the opening of the kill window, or the
        // strike would come without a warning or with no kill objects.
        Host.RunUntil(() => Game.time <= KillObj.KillWindow, 60, "the kill window");
        Assert.True(anim.GetBool("isBlink"), "still warning when the kill objects strike");
        Assert.True(Game.currentRoulette.rotatingObject.ActiveSelf, "the kill objects are there to strike");
        Host.RunUntil(() => !anim.GetBool("isBlink"), 60, "the blink's end");
        Assert.True(Game.time <= 0.2f + 1f / 60f);
        // The end of the warning raises the flag both in the process-wide copy and in the run's
        // own data.
        Assert.True(StaticValues.canChange);
        Assert.True(Game.canChange);
    }

    [Fact]
    public void A_blink_ends_on_the_platform_that_started_it_and_warns_on_the_one_the_player_arrives_on()
    {
        StartCycling(new[] { 4 });
        var oldZone = Game.rolls[0].GetComponent<RouletteScript>()!.rotatingObject.GetComponent<RedZone>()!.RedZoneAnim;
        var newZone = Game.rolls[1].GetComponent<RouletteScript>()!.rotatingObject.GetComponent<RedZone>()!.RedZoneAnim;
        Host.RunUntil(() => oldZone.GetBool("isBlink"), 60 * 4, "the blink");
        // Lets the player arrive in the middle of a warning that is already running.
        Host.RunFrames(10);

        GameObject trigger = Game.rolls[1].Transform.Find("NewPlatform")!.GameObject;
        Bootstrap.GetSystem<PlayerNewPlatformCollisionSystem>().PlayerNewPlatformCollisionCheck(trigger.Transform);
        // Checked before another frame runs, so the arrival itself has to start the blink on the
        // new platform.
        Assert.True(newZone.GetBool("isBlink"), "the platform arrived on strikes in this window too");

        Host.RunUntil(() => !oldZone.GetBool("isBlink"), 60, "the end of the old platform's blink");
        Assert.True(Game.time <= 0.2f + 1f / 60f);
        // Seen in the same frame in which the old zone stops: one end of the warning must clear
        // both platforms.
        Assert.False(newZone.GetBool("isBlink"));
        // The next cycle blinks on the new platform only, and the old one stays quiet.
        Host.RunUntil(() => newZone.GetBool("isBlink"), 60 * 5, "the next cycle's blink");
        Assert.False(oldZone.GetBool("isBlink"));
    }
}
