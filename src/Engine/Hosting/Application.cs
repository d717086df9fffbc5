namespace Engine.Hosting;

/// <summary>What game code may ask of the host as a whole. Main thread only.</summary>
public static class Application
{
    /// <summary>True once <see cref="Quit"/> was called; the desktop host closes its window after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close at the end of the frame, as closing the window does (quit routines run).</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Takes a quit back before the frame ends (a replay watched in the window plays a run that quit; the watcher's game stays).</summary>
    public static void CancelQuit() => QuitRequested = false;

    internal static void Reset() => QuitRequested = false;
}
