namespace Engine.Hosting;

/// <summary>The window a desktop host opens, as the game may change it. Main thread only.</summary>
public interface IHostWindow
{
    bool Fullscreen { get; }

    /// <summary>Switches to borderless fullscreen on the window's monitor or back, and keeps the choice for the next start.</summary>
    void SetFullscreen(bool fullscreen);
}
