/*
 * Checks which music the game asks for as its state changes and while it is paused. A recording
 * backend takes the place of the real one in the constructor, before a test starts the race, so
 * its lists hold the calls from the start on. The tests compare whole lists, so a track asked for
 * twice fails as surely as a missing one.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Support;
using Tabrel;

namespace Game.Tests.Gameplay;

public class MusicCuesTests : RaceFixture
{
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<MusicId?> Tracks = new();
        public readonly List<bool> Holds = new();

        public void Play(SoundId id) { }

        public void PlayMusic(MusicId? id) => Tracks.Add(id);

        public void SetPaused(bool paused) => Holds.Add(paused);
    }

    private readonly Recorder _rec = new();

    public MusicCuesTests() => Audio.Backend = _rec;

    [Fact]
    public void The_main_track_runs_from_the_menu_through_the_race_and_a_restart_the_battle_has_its_own_an_outcome_none()
    {
        StartRace();
        Assert.Equal(new MusicId?[] { MusicId.Main }, _rec.Tracks);
        Bootstrap.GameRestart(0); // RETRY in the race: the track goes on
        Host.RunFrames(3);
        Bootstrap.ChangeGameState(EGamestate.Game);
        Host.RunFrames(2);
        Assert.Equal(new MusicId?[] { MusicId.Main }, _rec.Tracks);
        Bootstrap.ChangeGameState(EGamestate.Battle);
        Host.RunFrames(1);
        // The outcome has no track, so this change adds a null after Battle.
        Bootstrap.ChangeGameState(EGamestate.Win);
        Host.RunFrames(1);
        Assert.Equal(new MusicId?[] { MusicId.Main, MusicId.Battle, null }, _rec.Tracks);
    }

    [Fact]
    public void The_pause_holds_the_music_and_resuming_lets_it_go_on()
    {
        StartRace();
        Host.SetKey(Key.P, true);
        Host.RunFrames(1);
        Host.SetKey(Key.P, false);
        Host.RunFrames(2);
        Assert.True(Audio.Paused);
        // Escape, pressed during the pause, resumes; with P released first, the backend gets one
        // true and one false.
        Host.SetKey(Key.Escape, true);
        Host.RunFrames(1);
        Host.SetKey(Key.Escape, false);
        Host.RunFrames(1);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(new[] { true, false }, _rec.Holds);
        Assert.Equal(MusicId.Main, Audio.CurrentMusic);
    }
}
