using Engine.Audio;
using Engine.Core;
using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays the synthesised sounds through Raylib's audio device. Each sound has a few voices used in turn, so quick
/// repeats (pickups in a row) overlap instead of cutting each other off. Main thread only.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    public const string NoDevice = "No audio device: the game plays silently.";

    private const int SampleRate = 44100;
    private const int Voices = 3;

    private readonly Sound[][] _sounds;
    private readonly int[] _next;

    private RaylibAudio(Sound[][] sounds)
    {
        _sounds = sounds;
        _next = new int[sounds.Length];
    }

    /// <summary>
    /// Opens the device and makes every sound; null when there is no device. Touches neither the window nor the log, so
    /// the host runs it on a worker while the window opens; the host logs <see cref="NoDevice"/> when it gets null.
    /// </summary>
    public static unsafe RaylibAudio? Open()
    {
        // Without a sound card the audio library fills the console with its own errors; skip it then.
        bool noCard = OperatingSystem.IsLinux() && !Directory.Exists("/dev/snd")
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
        if (!noCard) Raylib_cs.Raylib.InitAudioDevice();
        if (noCard || !Raylib_cs.Raylib.IsAudioDeviceReady()) return null;
        SoundId[] ids = Enum.GetValues<SoundId>();
        var sounds = new Sound[ids.Length][];
        foreach (SoundId id in ids)
        {
            short[] samples = SoundSynth.Samples(id, SampleRate);
            fixed (short* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                Sound main = Raylib_cs.Raylib.LoadSoundFromWave(wave);
                var voices = new Sound[Voices];
                voices[0] = main;
                for (int v = 1; v < Voices; v++) voices[v] = Raylib_cs.Raylib.LoadSoundAlias(main);
                sounds[(int)id] = voices;
            }
        }
        return new RaylibAudio(sounds);
    }

    public void Play(SoundId id)
    {
        int i = (int)id;
        if ((uint)i >= (uint)_sounds.Length) return;
        Sound[] voices = _sounds[i];
        int v = _next[i];
        _next[i] = (v + 1) % voices.Length;
        Raylib_cs.Raylib.PlaySound(voices[v]);
        // Asked for in the frame that paused: it starts with the game again.
        if (Engine.Audio.Audio.Paused) Raylib_cs.Raylib.PauseSound(voices[v]);
    }

    public void SetPaused(bool paused)
    {
        // A held voice that was not playing stays silent when let go, so every voice can be held and let go alike.
        for (int i = 0; i < _sounds.Length; i++)
            for (int v = 0; v < _sounds[i].Length; v++)
            {
                if (paused) Raylib_cs.Raylib.PauseSound(_sounds[i][v]);
                else Raylib_cs.Raylib.ResumeSound(_sounds[i][v]);
            }
    }

    public void SetVolume(float volume) => Raylib_cs.Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    /// <summary>Frees the sounds and closes the device.</summary>
    public void Close()
    {
        for (int i = 0; i < _sounds.Length; i++)
        {
            for (int v = Voices - 1; v >= 1; v--) Raylib_cs.Raylib.UnloadSoundAlias(_sounds[i][v]);
            Raylib_cs.Raylib.UnloadSound(_sounds[i][0]);
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
