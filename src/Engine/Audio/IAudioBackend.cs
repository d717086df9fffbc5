namespace Engine.Audio;

/// <summary>What a host plays sounds through; the desktop host installs one when an audio device opens. Main thread only.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the sound now, over any that are playing.</summary>
    void Play(SoundId id);

    /// <summary>Holds every sound that is playing (true), or lets them go on from where they stood (false).</summary>
    void SetPaused(bool paused) { }

    /// <summary>The loudness of everything, 0 to 1.</summary>
    void SetVolume(float volume) { }
}
