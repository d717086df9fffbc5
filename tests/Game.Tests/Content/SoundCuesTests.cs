using Engine.Audio;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Content;

public class SoundCuesTests : RaceFixture
{
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<SoundId> Played = new();

        public void Play(SoundId id) => Played.Add(id);
    }

    private readonly Recorder _rec = new();

    public SoundCuesTests() => Audio.Backend = _rec;

    [Fact]
    public void The_first_cycle_ticks_over_its_last_three_seconds_and_then_its_kill_objects_strike()
    {
        GameData game = StartRace();
        // Kept on the first platform: on level 1 it may reach the finish before the first strike.
        HoldOpponent();
        _rec.Played.Clear();
        // Past the end of the first cycle, well short of the second's countdown.
        Host.RunFrames((int)((game.timeArray[0] + 0.5f) * 60));
        Assert.Equal(3, _rec.Played.Count(s => s == SoundId.Tick));
        Assert.True(_rec.Played.Contains(SoundId.Strike), string.Join(",", _rec.Played) + " " + Bootstrap.GetCurrentGamestate());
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
}
