using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Raylib.Audio;

/// <summary>
/// Plays the synthesised sounds and music through Raylib's audio device. Each sound has a few voices used in turn, so
/// quick repeats (pickups in a row) overlap instead of cutting each other off. Each track is a looped stream read
/// from a WAV image in native memory (Raylib keeps reading it while the track plays). Main thread only.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    public const string NoDevice = "No audio device: the game plays silently.";

    private const int SampleRate = 44100;
    private const int Voices = 3;

    private readonly Sound[][] _sounds;
    private readonly int[] _next;
    private readonly Music[] _music;
    private readonly unsafe byte*[] _musicData;
    private float _musicVolume = 1f;
    private int _playing = -1;
    private bool _paused;

    private unsafe RaylibAudio(Sound[][] sounds, Music[] music, byte*[] musicData)
    {
        _sounds = sounds;
        _next = new int[sounds.Length];
        _music = music;
        _musicData = musicData;
    }

    /// <summary>Milliseconds the worker spent making the music (the host logs it).</summary>
    public double MusicMilliseconds { get; private set; }

    /// <summary>
    /// Opens the device and makes every sound and track; null when there is no device. Touches neither the window nor
    /// the log, so the host runs it on a worker while the window opens; the host logs <see cref="NoDevice"/> when it gets null.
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
        long t0 = Stopwatch.GetTimestamp();
        MusicId[] tracks = Enum.GetValues<MusicId>();
        var music = new Music[tracks.Length];
        var images = new byte*[tracks.Length];
        foreach (MusicId id in tracks)
        {
            short[] samples = MusicSynth.Samples(id);
            int size = 44 + samples.Length * 2;
            byte* image = (byte*)NativeMemory.Alloc((nuint)size);
            WriteWav(new Span<byte>(image, size), samples, MusicSynth.SampleRate);
            images[(int)id] = image;
            fixed (byte* type = ".wav\0"u8)
                music[(int)id] = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, image, size);
            music[(int)id].Looping = true;
        }
        return new RaylibAudio(sounds, music, images) { MusicMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds };
    }

    /// <summary>A 16-bit mono PCM WAV file image of the samples.</summary>
    internal static void WriteWav(Span<byte> to, short[] samples, int rate)
    {
        int data = samples.Length * 2;
        "RIFF"u8.CopyTo(to);
        BitConverter.TryWriteBytes(to[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(to[8..]);
        BitConverter.TryWriteBytes(to[16..], 16);
        BitConverter.TryWriteBytes(to[20..], (short)1);
        BitConverter.TryWriteBytes(to[22..], (short)1);
        BitConverter.TryWriteBytes(to[24..], rate);
        BitConverter.TryWriteBytes(to[28..], rate * 2);
        BitConverter.TryWriteBytes(to[32..], (short)2);
        BitConverter.TryWriteBytes(to[34..], (short)16);
        "data"u8.CopyTo(to[36..]);
        BitConverter.TryWriteBytes(to[40..], data);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(to[44..]);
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
        _paused = paused;
        // A held voice that was not playing stays silent when let go, so every voice can be held and let go alike.
        for (int i = 0; i < _sounds.Length; i++)
            for (int v = 0; v < _sounds[i].Length; v++)
            {
                if (paused) Raylib_cs.Raylib.PauseSound(_sounds[i][v]);
                else Raylib_cs.Raylib.ResumeSound(_sounds[i][v]);
            }
        if (_playing < 0) return;
        if (paused) Raylib_cs.Raylib.PauseMusicStream(_music[_playing]);
        else Raylib_cs.Raylib.ResumeMusicStream(_music[_playing]);
    }

    public void SetVolume(float volume)
    {
        float v = Math.Clamp(volume, 0f, 1f);
        for (int i = 0; i < _sounds.Length; i++)
            for (int k = 0; k < _sounds[i].Length; k++) Raylib_cs.Raylib.SetSoundVolume(_sounds[i][k], v);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        for (int i = 0; i < _music.Length; i++) Raylib_cs.Raylib.SetMusicVolume(_music[i], _musicVolume);
    }

    public void PlayMusic(MusicId? id)
    {
        if (_playing >= 0) Raylib_cs.Raylib.StopMusicStream(_music[_playing]);
        _playing = id is { } m && (uint)m < (uint)_music.Length ? (int)m : -1;
        if (_playing < 0) return;
        Raylib_cs.Raylib.SetMusicVolume(_music[_playing], _musicVolume);
        Raylib_cs.Raylib.PlayMusicStream(_music[_playing]);
        if (_paused) Raylib_cs.Raylib.PauseMusicStream(_music[_playing]);
    }

    public void Update()
    {
        if (_playing >= 0) Raylib_cs.Raylib.UpdateMusicStream(_music[_playing]);
    }

    /// <summary>Frees the sounds and the music and closes the device.</summary>
    public unsafe void Close()
    {
        for (int i = 0; i < _sounds.Length; i++)
        {
            for (int v = Voices - 1; v >= 1; v--) Raylib_cs.Raylib.UnloadSoundAlias(_sounds[i][v]);
            Raylib_cs.Raylib.UnloadSound(_sounds[i][0]);
        }
        for (int i = 0; i < _music.Length; i++)
        {
            Raylib_cs.Raylib.UnloadMusicStream(_music[i]);
            NativeMemory.Free(_musicData[i]);
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
