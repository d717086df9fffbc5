namespace Playtest.Autoplay;

/// <summary>Who plays the player's side of a run.</summary>
internal enum DriverKind
{
    /// <summary>Shelters from the strikes, collects the dolls near the way, never drops into a hole.</summary>
    Skilled,
    /// <summary>A new player holding forward: straight for each platform's exit at full speed.</summary>
    Rush,
    /// <summary>Presses START and never steers.</summary>
    Idle,
    /// <summary>Goes by what the screen shows (the warnings, holes, count and dolls), a reaction time late.</summary>
    Screen,
    /// <summary>A first-time player: by what is in view, slow to react, rough in aim, gathering the nearest figures.</summary>
    Novice,
}
