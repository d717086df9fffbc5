namespace Engine.Audio;

/// <summary>The game's looped tracks, each synthesised once by <see cref="MusicSynth"/>.</summary>
public enum MusicId
{
    /// <summary>The menu's and the race's track.</summary>
    Main,

    /// <summary>The faster, darker loop under the crowd battle.</summary>
    Battle,
}
