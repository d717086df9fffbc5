/*
 * Checks the synthesised sounds and the static Audio class: what passes to the backend, and what
 * the preferences keep. A test that needs a backend installs its own Recorder in Audio.Backend,
 * drives Audio, then compares what the recorder noted. Tests that change settings first take a
 * TempDataFolder, and call PlayerPrefs.Unload before reading a setting back. The backend is static
 * state, so the tests that set it clear it in a finally block.
 */
using Engine.Audio;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public class AudioTests : EngineFixture
{
    /// <summary>
    /// Has no pause or music methods, unlike the recorder in MusicTests, so the interface must give
    /// those default bodies.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<SoundId> Played = new();

        public readonly List<float> Volumes = new();

        public void Play(SoundId id) => Played.Add(id);

        public void SetVolume(float volume) => Volumes.Add(volume);
    }

    public static TheoryData<SoundId> Sounds => new(Enum.GetValues<SoundId>());

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_short_audible_below_full_scale_and_starts_and_ends_silent(SoundId id)
    {
        short[] s = SoundSynth.Samples(id, 44100);
        // At 44100 samples a second the bounds are 882 and 52920 samples, which is 0.02 to 1.2
        // seconds.
        Assert.InRange(s.Length, 44100 / 50, 44100 * 6 / 5);
        // Widened to int before Abs, because Math.Abs throws on the short -32768.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, short.MaxValue / 8, short.MaxValue * 96 / 100);
        Assert.InRange(Math.Abs((int)s[0]), 0, 200);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 200);
    }

    [Fact]
    public void Sounds_reach_the_backend_unless_muted_and_the_mute_is_saved()
    {
        using var data = new TempDataFolder();
        var rec = new Recorder();
        Engine.Audio.Audio.Backend = rec;
        try
        {
            Engine.Audio.Audio.Play(SoundId.Tick);
            Engine.Audio.Audio.ToggleMute();
            Engine.Audio.Audio.Play(SoundId.Win);
            Assert.Equal(new[] { SoundId.Tick }, rec.Played);
            // The muted Win counts as a request too, although only Tick reached the backend.
            Assert.Equal(2, Engine.Audio.Audio.Requests);

            // Unloading first makes the next read of Muted depend on what was saved.
            PlayerPrefs.Unload();
            Assert.True(Engine.Audio.Audio.Muted);
            Engine.Audio.Audio.ToggleMute();
            Engine.Audio.Audio.Play(SoundId.Lose);
            Assert.Equal(new[] { SoundId.Tick, SoundId.Lose }, rec.Played);
        }
        finally
        {
            // In a finally, so that a failed assert does not leave this recorder installed for
            // later tests.
            Engine.Audio.Audio.Backend = null;
        }
    }

    [Fact]
    public void Volume_moves_in_tenths_within_0_and_1_reaches_the_backend_and_is_kept()
    {
        using var data = new TempDataFolder();
        var rec = new Recorder();
        Engine.Audio.Audio.Backend = rec;
        try
        {
            Assert.Equal(1f, Engine.Audio.Audio.Volume);
            Assert.Equal(1f, Engine.Audio.Audio.ChangeVolume(+1));
            for (int i = 0; i < 3; i++) Engine.Audio.Audio.ChangeVolume(-1);
            Assert.Equal(0.7f, Engine.Audio.Audio.Volume, 0.0001f);
            // Seven of the twelve steps bring 0.7 down to 0 and the other five must leave it
            // there.
            for (int i = 0; i < 12; i++) Engine.Audio.Audio.ChangeVolume(-1);
            Assert.Equal(0f, Engine.Audio.Audio.Volume);
            Engine.Audio.Audio.ChangeVolume(+1);
            // One step up from the floor gives 0.1, so the surplus steps down were not remembered.
            Assert.Equal(0.1f, rec.Volumes[^1], 0.0001f);

            PlayerPrefs.Unload();
            Assert.Equal(0.1f, Engine.Audio.Audio.Volume, 0.0001f);
            // A backend installed later starts at the kept volume.
            var next = new Recorder();
            Engine.Audio.Audio.Backend = next;
            // Single also checks that installing a backend sends the sound volume exactly once.
            Assert.Equal(0.1f, next.Volumes.Single(), 0.0001f);

            // A hand-edited value out of range or of another kind reads as full volume.
            PlayerPrefs.SetFloat(Engine.Audio.Audio.VolumeKey, 7f);
            Assert.Equal(1f, Engine.Audio.Audio.Volume);
            PlayerPrefs.SetString(Engine.Audio.Audio.VolumeKey, "loud");
            Assert.Equal(1f, Engine.Audio.Audio.Volume);
        }
        finally
        {
            Engine.Audio.Audio.Backend = null;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_step_of_either_volume_is_kept_as_the_tenth_itself(bool music)
    {
        using var data = new TempDataFolder();
        Func<int, float> change = music ? Engine.Audio.Audio.ChangeMusicVolume : Engine.Audio.Audio.ChangeVolume;
        // Ten steps take the full volume to 0, so the loop below climbs through 0.1 to 1.0.
        for (int i = 0; i < 10; i++) change(-1);
        for (int tenth = 1; tenth <= 10; tenth++)
        {
            // Exactly the float of the tenth, so the preferences file reads 0.9 and not 0.90000004.
            Assert.Equal(tenth / 10f, change(+1));
            PlayerPrefs.Unload();
            Assert.Equal(tenth / 10f, music ? Engine.Audio.Audio.MusicVolume : Engine.Audio.Audio.Volume);
        }
    }
}
