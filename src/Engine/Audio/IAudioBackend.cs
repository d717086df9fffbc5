namespace Engine.Audio;

/// <summary>What a host plays sounds through; the desktop host installs one when an audio device opens.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the sound now, over any that are playing. Main thread only.</summary>
    void Play(SoundId id);
}
