/*
 * Checks which sounds the game asks for and in what order, by putting a recorder in place of the
 * audio backend. Each test brings the game to a known point, clears the list when earlier cues
 * would get in the way, triggers an event and compares the recorded ids. Nothing is actually
 * played.
 */
using Engine.Audio;
using Engine.Core;
using Game.Tests.Support;
using Tabrel;
using Tabrel.Content;

namespace Game.Tests.Gameplay;

public class SoundCuesTests : RaceFixture
{
    /// <summary>
    /// Keeps the ids in the order they were requested, so tests can check sequence as well as
    /// number.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<SoundId> Played = new();

        public void Play(SoundId id) => Played.Add(id);
    }

    private readonly Recorder _rec = new();

    /// <summary>
    /// Runs after the base constructor and before the test body, so every cue of the race goes to
    /// the recorder.
    /// </summary>
    public SoundCuesTests() => Audio.Backend = _rec;

    [Fact]
    public void The_first_cycle_ticks_over_its_last_three_seconds_and_then_its_kill_objects_strike()
    {
        GameData game = StartRace();
        // Kept on the first platform: on level 1 it may reach the finish before the first strike.
        HoldOpponent();
        // Drops the cues from the start of the race, so only those of the cycle are counted.
        _rec.Played.Clear();
        // Past the end of the first cycle, well short of the second's countdown.
        Host.RunFrames((int)((game.timeArray[0] + 0.5f) * 60));
        Assert.Equal(3, _rec.Played.Count(s => s == SoundId.Tick));
        Assert.True(_rec.Played.Contains(SoundId.Strike), string.Join(",", _rec.Played) + " " + Bootstrap.GetCurrentGamestate());
        // Compares the first strike with the last tick, so a strike during the countdown would
        // fail.
        Assert.True(_rec.Played.IndexOf(SoundId.Strike) > _rec.Played.LastIndexOf(SoundId.Tick), string.Join(",", _rec.Played));
    }

    [Theory]
    [InlineData(EGamestate.Win, SoundId.Win)]
    [InlineData(EGamestate.Lose, SoundId.Lose)]
    public void An_outcome_plays_its_stinger(EGamestate outcome, SoundId stinger)
    {
        StartRace(SmallCourse());
        Bootstrap.ChangeGameState(outcome);
        Host.RunFrames(2);
        Assert.Equal(stinger, _rec.Played[^1]);
    }

    [Fact]
    public void A_refused_change_to_an_outcome_plays_no_stinger()
    {
        StartRace(SmallCourse());
        Bootstrap.ChangeGameState(EGamestate.Win);
        Host.RunFrames(1);
        _rec.Played.Clear();
        // Both calls must leave the state at Win. A sound tied to the request and not to an actual
        // change of state would be recorded here.
        Bootstrap.ChangeGameState(EGamestate.Lose); // Win leads nowhere
        Bootstrap.ChangeGameState(EGamestate.Win); // nor back to itself
        Host.RunFrames(2);
        Assert.Equal(EGamestate.Win, Bootstrap.GetCurrentGamestate());
        Assert.Empty(_rec.Played);
    }

    [Fact]
    public void Each_join_blips_once_and_a_runner_handed_to_physics_falls_once()
    {
        StartRace(SmallCourseWithDolls(3));
        Disarm();
        HoldOpponent();
        GameObject[] d = Game.dolls.ToArray();
        _rec.Played.Clear();

        // There are three ways into a crowd: touched by the player, by the opponent or by a
        // teammate. Each uses a doll of its own, so each must add exactly one pickup sound.
        Bootstrap.GetSystem<PlayerDollCollisionSystem>().PlayerDollCollisionCheck(d[0].Transform);
        Bootstrap.GetSystem<BotDollCollisionSystem>().BotDollCollisionCheck(d[1].Transform);
        GameObject.FindWithTag(GameTags.TDCS)!.GetComponent<TeammateDollCollisionSystem>()!.AddToTeam(d[0], d[2]);
        Assert.Equal(new[] { SoundId.Pickup, SoundId.Pickup, SoundId.Pickup }, _rec.Played);

        _rec.Played.Clear();
        // A bare object with the right tag is enough, since the check is called directly and no
        // physics contact is needed.
        GameObject zone = new("zone") { Tag = GameTags.DeathZone };
        var falls = Bootstrap.GetSystem<PlayerDeathZoneCollisionSystem>();
        falls.PlayerDeathZoneCollisionCheck(zone.Transform);
        falls.PlayerDeathZoneCollisionCheck(zone.Transform); // already falling
        Assert.Equal(new[] { SoundId.Fall }, _rec.Played);
    }
}
