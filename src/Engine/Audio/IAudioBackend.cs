namespace Engine.Audio;

/// <summary>What a host plays sounds through; the desktop host installs one when an audio device opens. Main thread only.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the sound now, over any that are playing.</summary>
    void Play(SoundId id);

    /// <summary>Holds every sound and the music (true), or lets them go on from where they stood (false).</summary>
    void SetPaused(bool paused) { }

    /// <summary>The loudness of the sound effects, 0 to 1.</summary>
    void SetVolume(float volume) { }

    /// <summary>The loudness of the music, 0 to 1.</summary>
    void SetMusicVolume(float volume) { }

    /// <summary>Starts this track from its beginning, looped, in place of any other; null stops the music.</summary>
    void PlayMusic(MusicId? id) { }

    /// <summary>Once a frame on the main thread: keeps a streamed track fed.</summary>
    void Update() { }
}
