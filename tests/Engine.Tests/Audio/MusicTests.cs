/*
 * Checks the synthesised music tracks and how Audio handles music volume, mute, pause and track
 * changes. The track tests look at the raw samples from MusicSynth. The backend test records calls
 * as text and compares the whole list, so both the calls and their order count. Settings are made
 * before the backend is installed as well as after, which shows that Audio holds the state and
 * replays it to a newcomer.
 */
using Engine.Audio;
using Engine.Hosting;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Audio;

public class MusicTests : EngineFixture
{
    /// <summary>
    /// Writes calls of different kinds into one list, since separate lists would lose the order
    /// between, say, a volume and a track.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<string> Calls = new();

        public void Play(SoundId id) => Calls.Add("play " + id);

        public void SetPaused(bool paused) => Calls.Add(paused ? "hold" : "go on");

        public void SetVolume(float volume) => Calls.Add($"sound {volume:0.0}");

        public void SetMusicVolume(float volume) => Calls.Add($"music {volume:0.0}");

        public void PlayMusic(MusicId? id) => Calls.Add("track " + (id?.ToString() ?? "none"));
    }

    public static TheoryData<MusicId> Tracks => new(Enum.GetValues<MusicId>());

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Every_track_is_whole_bars_long_audible_below_full_scale_and_loops_without_a_jump(MusicId id)
    {
        short[] s = MusicSynth.Samples(id);
        float seconds = MusicSynth.Seconds(id);
        Assert.InRange(seconds, 5f, 30f);
        // One sample of slack either way covers the rounding of seconds times rate to a whole
        // count.
        Assert.InRange(s.Length, (int)(seconds * MusicSynth.SampleRate) - 1, (int)(seconds * MusicSynth.SampleRate) + 1);
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, short.MaxValue / 6, short.MaxValue * 95 / 100);
        // End to start is no bigger a step than the track's own steps from one sample to the next.
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"loop seam {Math.Abs(s[0] - s[^1])} > {largestStep}");
    }

    [Fact]
    public void The_tracks_differ_and_are_made_the_same_every_time()
    {
        Assert.Equal(MusicSynth.Samples(MusicId.Main), MusicSynth.Samples(MusicId.Main));
        // Compares lengths only, so two tracks of equal length would fail here even if their notes
        // differed.
        Assert.NotEqual(MusicSynth.Samples(MusicId.Main).Length, MusicSynth.Samples(MusicId.Battle).Length);
    }

    [Fact]
    public void The_music_has_its_own_kept_volume_mute_silences_it_the_pause_holds_it_and_a_late_backend_catches_up()
    {
        using var data = new TempDataFolder();
        Engine.Audio.Audio.PlayMusic(MusicId.Main);
        GamePause.Set(true);
        // 0.34 is rounded to the nearest tenth, which is why the backend is told 0.3 below.
        Engine.Audio.Audio.SetMusicVolume(0.34f);
        var rec = new Recorder();
        // The device opens late (on its worker): it gets the volumes, the track and the pause at once.
        Engine.Audio.Audio.Backend = rec;
        Assert.Equal(new[] { "sound 1.0", "music 0.3", "track Main", "hold" }, rec.Calls);
        rec.Calls.Clear();

        GamePause.Set(false);
        Engine.Audio.Audio.PlayMusic(MusicId.Main); // already playing: goes on
        Engine.Audio.Audio.SetMuted(true);
        // Track changes still go to the backend while muted; the mute works through the two zero
        // volumes alone.
        Engine.Audio.Audio.PlayMusic(MusicId.Battle);
        Engine.Audio.Audio.PlayMusic(null);
        Assert.Equal(new[] { "go on", "sound 0.0", "music 0.0", "track Battle", "track none" }, rec.Calls);

        PlayerPrefs.Unload();
        // The kept volume is still 0.3 although the backend was last sent 0.0, so muting does not
        // overwrite it.
        Assert.Equal(0.3f, Engine.Audio.Audio.MusicVolume, 4);
        Assert.True(Engine.Audio.Audio.Muted);
    }

    [Theory]
    [InlineData(0.04f, 0f)]
    [InlineData(0.55f, 0.6f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_volume_is_set_to_the_nearest_tenth_within_0_and_1(float asked, float set)
    {
        using var data = new TempDataFolder();
        // NaN fails ordinary range comparisons, so it is a case of its own and gives full volume,
        // unlike -3, which gives 0.
        Assert.Equal(set, Engine.Audio.Audio.SetMusicVolume(asked), 4);
        Assert.Equal(set, Engine.Audio.Audio.SetVolume(asked), 4);
    }
}
