namespace Tabrel;

/// <summary>What the game's command line asked for.</summary>
internal sealed class GameOptions
{
    /// <summary>True: --fullscreen; false: --windowed; null: as the window was left.</summary>
    public bool? Fullscreen;

    /// <summary>--data-dir: the folder for progress, settings and the log, in place of the usual one.</summary>
    public string? DataDir;

    /// <summary>--frames N: draw N frames and close (0: play until the window closes).</summary>
    public int Frames;

    /// <summary>--replay FILE: play that recorded run in the window, then close and say whether it played as recorded.</summary>
    public string? Replay;

    /// <summary>--replay-speed: 0.5, 1, 2 or 4.</summary>
    public float ReplaySpeed = 1f;
}
