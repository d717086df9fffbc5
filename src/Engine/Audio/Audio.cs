using Engine.Storage;

namespace Engine.Audio;

/// <summary>
/// Plays the game's sound effects through the host's backend; with none installed (headless, or no audio device)
/// every call does nothing. Muting and the volume are saved in the player preferences under <see cref="MutedKey"/> and
/// <see cref="VolumeKey"/>; a pause holds the sounds that are playing. Main thread only.
/// </summary>
public static class Audio
{
    /// <summary>The preference that keeps the mute switch between runs (1 muted, 0 not).</summary>
    public const string MutedKey = "muted";

    /// <summary>The preference that keeps the volume between runs, 0 to 1.</summary>
    public const string VolumeKey = "volume";

    /// <summary>How far one press of − or + moves the volume.</summary>
    public const float VolumeStep = 0.1f;

    private static IAudioBackend? _backend;

    /// <summary>The host's backend, or null for silence.</summary>
    public static IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            value?.SetVolume(Volume);
        }
    }

    /// <summary>Sounds started since the process began (or the last reset), muted or not; for tools and tests.</summary>
    public static int Requests { get; private set; }

    /// <summary>The last sound asked for, muted or not.</summary>
    public static SoundId? LastRequested { get; private set; }

    /// <summary>Whether sounds are silenced, as saved in the preferences.</summary>
    public static bool Muted => PlayerPrefs.GetInt(MutedKey, 0) != 0;

    /// <summary>The saved volume, 0 to 1 (1 when never set or not a number; out of range, the nearer end).</summary>
    public static float Volume
    {
        get
        {
            float v = PlayerPrefs.GetFloat(VolumeKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
        }
    }

    /// <summary>True while a pause holds the sounds.</summary>
    public static bool Paused { get; private set; }

    /// <summary>Moves the volume by steps of <see cref="VolumeStep"/> (negative: quieter), within 0 to 1, saves it and hands it to the backend.</summary>
    public static float ChangeVolume(int steps)
    {
        float v = MathF.Round(Volume / VolumeStep) + steps;
        v = Math.Clamp(v * VolumeStep, 0f, 1f);
        PlayerPrefs.SetFloat(VolumeKey, v);
        PlayerPrefs.Save();
        _backend?.SetVolume(v);
        return v;
    }

    internal static void SetPaused(bool paused)
    {
        Paused = paused;
        _backend?.SetPaused(paused);
    }

    /// <summary>Flips the mute switch and saves it.</summary>
    public static void ToggleMute()
    {
        PlayerPrefs.SetInt(MutedKey, Muted ? 0 : 1);
        PlayerPrefs.Save();
    }

    /// <summary>Plays a sound unless muted or without a backend.</summary>
    public static void Play(SoundId id)
    {
        Requests++;
        LastRequested = id;
        if (_backend == null || Muted) return;
        _backend.Play(id);
    }

    internal static void Reset()
    {
        _backend = null;
        Requests = 0;
        LastRequested = null;
        Paused = false;
    }
}
