using Engine.Storage;

namespace Engine.Audio;

/// <summary>
/// Plays the game's sound effects and its music through the host's backend; with none installed (headless, or no
/// audio device) every call only keeps what was asked. Muting and the two volumes are saved in the player preferences
/// under <see cref="MutedKey"/>, <see cref="VolumeKey"/> and <see cref="MusicVolumeKey"/>; mute silences both; a pause
/// holds the sounds and the music. Main thread only.
/// </summary>
public static class Audio
{
    /// <summary>The preference that keeps the mute switch between runs (1 muted, 0 not).</summary>
    public const string MutedKey = "muted";

    /// <summary>The preference that keeps the effects' volume between runs, 0 to 1.</summary>
    public const string VolumeKey = "volume";

    /// <summary>The preference that keeps the music's volume between runs, 0 to 1.</summary>
    public const string MusicVolumeKey = "musicVolume";

    /// <summary>How far one press of − or + (or one step of a slider) moves a volume.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Steps from silent to full.</summary>
    private const float Steps = 1f / VolumeStep;

    /// <summary>The music's volume before the player sets one: under the effects, so they stay clear.</summary>
    public const float DefaultMusicVolume = 0.6f;

    private static IAudioBackend? _backend;

    /// <summary>The host's backend, or null for silence. A backend plugged in late gets the volumes, the track and the pause.</summary>
    public static IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            if (value == null) return;
            ApplyVolumes();
            if (CurrentMusic != null) value.PlayMusic(CurrentMusic);
            if (Paused) value.SetPaused(true);
        }
    }

    /// <summary>Sounds started since the process began (or the last reset), muted or not; for tools and tests.</summary>
    public static int Requests { get; private set; }

    /// <summary>The last sound asked for, muted or not.</summary>
    public static SoundId? LastRequested { get; private set; }

    /// <summary>The track asked for last (null: none), whether or not a device plays it.</summary>
    public static MusicId? CurrentMusic { get; private set; }

    /// <summary>Whether sounds and music are silenced, as saved in the preferences.</summary>
    public static bool Muted => PlayerPrefs.GetInt(MutedKey, 0) != 0;

    /// <summary>The saved effects' volume, 0 to 1 (1 when never set or not a number; out of range, the nearer end).</summary>
    public static float Volume => Saved(VolumeKey, 1f);

    /// <summary>The saved music volume, 0 to 1 (<see cref="DefaultMusicVolume"/> when never set or not a number).</summary>
    public static float MusicVolume => Saved(MusicVolumeKey, DefaultMusicVolume);

    /// <summary>True while a pause holds the sounds.</summary>
    public static bool Paused { get; private set; }

    /// <summary>Moves the effects' volume by steps of <see cref="VolumeStep"/> (negative: quieter), within 0 to 1, and saves it.</summary>
    public static float ChangeVolume(int steps) => SetVolume(Volume + steps * VolumeStep);

    /// <summary>Sets the effects' volume to the nearest tenth within 0 to 1, saves and applies it; returns what was set.</summary>
    public static float SetVolume(float volume) => Store(VolumeKey, volume);

    /// <summary>Moves the music's volume by steps of <see cref="VolumeStep"/>, within 0 to 1, and saves it.</summary>
    public static float ChangeMusicVolume(int steps) => SetMusicVolume(MusicVolume + steps * VolumeStep);

    /// <summary>Sets the music's volume to the nearest tenth within 0 to 1, saves and applies it; returns what was set.</summary>
    public static float SetMusicVolume(float volume) => Store(MusicVolumeKey, volume);

    /// <summary>Flips the mute switch and saves it.</summary>
    public static void ToggleMute() => SetMuted(!Muted);

    /// <summary>Sets the mute switch, saves it and silences (or brings back) the music at once.</summary>
    public static void SetMuted(bool muted)
    {
        PlayerPrefs.SetInt(MutedKey, muted ? 1 : 0);
        PlayerPrefs.Save();
        ApplyVolumes();
    }

    /// <summary>Plays a sound unless muted or without a backend.</summary>
    public static void Play(SoundId id)
    {
        Requests++;
        LastRequested = id;
        if (_backend == null || Muted) return;
        _backend.Play(id);
    }

    /// <summary>Loops this track (null: stops the music). Asking for the track already playing lets it go on.</summary>
    public static void PlayMusic(MusicId? id)
    {
        if (id == CurrentMusic) return;
        CurrentMusic = id;
        _backend?.PlayMusic(id);
    }

    internal static void SetPaused(bool paused)
    {
        Paused = paused;
        _backend?.SetPaused(paused);
    }

    /// <summary>Hands the saved volumes (0 while muted) to the backend.</summary>
    private static void ApplyVolumes()
    {
        if (_backend == null) return;
        bool muted = Muted;
        _backend.SetVolume(muted ? 0f : Volume);
        _backend.SetMusicVolume(muted ? 0f : MusicVolume);
    }

    private static float Saved(string key, float fallback)
    {
        float v = PlayerPrefs.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private static float Store(string key, float volume)
    {
        float v = float.IsFinite(volume) ? volume : 1f;
        // Divided rather than multiplied by the step, so a tenth is kept as the float nearest to it (0.9, not 0.90000004).
        v = Math.Clamp(MathF.Round(v / VolumeStep) / Steps, 0f, 1f);
        PlayerPrefs.SetFloat(key, v);
        PlayerPrefs.Save();
        ApplyVolumes();
        return v;
    }

    internal static void Reset()
    {
        _backend = null;
        Requests = 0;
        LastRequested = null;
        CurrentMusic = null;
        Paused = false;
    }
}
