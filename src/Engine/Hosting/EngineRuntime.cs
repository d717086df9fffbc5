using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Storage;

namespace Engine.Hosting;

/// <summary>Process-wide engine state, reset as one (between tests, or before a host starts afresh).</summary>
public static class EngineRuntime
{
    /// <summary>
    /// Drops every scene object, pending work, registered scene (unless keepScenes), resource and service state,
    /// restarts the clocks, resumes a pause, forgets a quit request, puts the screen back to its default size and reseeds the random source with a fixed
    /// seed. Static members of game code are the game's to reset.
    /// </summary>
    public static void Reset(bool keepScenes = false)
    {
        SceneManager.Reset(keepScenes);
        ComponentRegistry.ApplyDestroys();
        ComponentRegistry.Reset();
        Scheduler.Reset();
        EngineServices.ResetAll();
        Camera.ResetAll();
        Resources.Clear();
        InputState.Reset();
        VirtualStick.Release();
        PlayerPrefs.Unload();
        Time.Reset();
        Screen.Reset();
        Engine.Core.Random.Reset();
        Engine.Audio.Audio.Reset();
        GamePause.Reset();
        HostWindow.Reset();
        Application.Reset();
        Log.ClearCapture();
    }
}
