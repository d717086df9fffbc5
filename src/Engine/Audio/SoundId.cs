namespace Engine.Audio;

/// <summary>The game's short sound effects, each synthesised once by <see cref="SoundSynth"/>.</summary>
public enum SoundId
{
    /// <summary>A countdown tick.</summary>
    Tick,

    /// <summary>A kill object striking a sector.</summary>
    Strike,

    /// <summary>A doll joining a crowd.</summary>
    Pickup,

    /// <summary>Someone dropping off the floor.</summary>
    Fall,

    /// <summary>Two figures of the battle knocking each other out.</summary>
    Clash,

    /// <summary>The winning stinger.</summary>
    Win,

    /// <summary>The losing stinger.</summary>
    Lose,
}
