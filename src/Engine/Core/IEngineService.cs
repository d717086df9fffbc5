namespace Engine.Core;

/// <summary>
/// An engine subsystem (physics, tweens, UI input) that the loop calls at fixed points of every frame.
/// All calls come on the main thread.
/// </summary>
public interface IEngineService
{
    /// <summary>
    /// Where the service runs among the others in every phase: lower first, equal ones in registration order. Read
    /// once, when it registers.
    /// </summary>
    int Order => ServiceOrder.Default;

    /// <summary>After the host filled the input state, before the fixed steps.</summary>
    void EarlyFrame() { }

    /// <summary>After every FixedUpdate of one step, with the step length.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the updates and the deferred work of a frame, with the frame's scaled time.</summary>
    void LateFrame(float dt) { }

    /// <summary>After a scene was built and woken.</summary>
    void SceneLoaded() { }

    /// <summary>Drop all state (tests, host shutdown).</summary>
    void Reset() { }
}
