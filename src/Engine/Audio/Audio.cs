using Engine.Storage;

namespace Engine.Audio;

/// <summary>
/// Plays the game's sound effects through the host's backend; with none installed (headless, or no audio device)
/// every call does nothing. Muting is saved in the player preferences under <see cref="MutedKey"/>. Main thread only.
/// </summary>
public static class Audio
{
    /// <summary>The preference that keeps the mute switch between runs (1 muted, 0 not).</summary>
    public const string MutedKey = "muted";

    private static IAudioBackend? _backend;

    /// <summary>The host's backend, or null for silence.</summary>
    public static IAudioBackend? Backend
    {
        get => _backend;
        set => _backend = value;
    }

    /// <summary>Sounds started since the process began (or the last reset), muted or not; for tools and tests.</summary>
    public static int Requests { get; private set; }

    /// <summary>The last sound asked for, muted or not.</summary>
    public static SoundId? LastRequested { get; private set; }

    /// <summary>Whether sounds are silenced, as saved in the preferences.</summary>
    public static bool Muted => PlayerPrefs.GetInt(MutedKey, 0) != 0;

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
    }
}
