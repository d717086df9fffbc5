using Engine.Audio;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public class AudioTests : EngineFixture
{
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<SoundId> Played = new();

        public void Play(SoundId id) => Played.Add(id);
    }

    public static TheoryData<SoundId> Sounds => new(Enum.GetValues<SoundId>());

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_sound_is_short_audible_below_full_scale_and_starts_and_ends_silent(SoundId id)
    {
        short[] s = SoundSynth.Samples(id, 44100);
        Assert.InRange(s.Length, 44100 / 50, 44100 * 6 / 5);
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
            Assert.Equal(2, Engine.Audio.Audio.Requests);

            PlayerPrefs.Unload();
            Assert.True(Engine.Audio.Audio.Muted);
            Engine.Audio.Audio.ToggleMute();
            Engine.Audio.Audio.Play(SoundId.Lose);
            Assert.Equal(new[] { SoundId.Tick, SoundId.Lose }, rec.Played);
        }
        finally
        {
            Engine.Audio.Audio.Backend = null;
        }
    }
}
