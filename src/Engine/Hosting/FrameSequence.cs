namespace Engine.Hosting;

/// <summary>
/// The one order of a frame, the same for the desktop and the headless host: input, the loop's frame up to drawing,
/// the checks after the updates, drawing, the end of the frame, the checks after it. Main thread only.
/// </summary>
public static class FrameSequence
{
    public static void Run(EngineLoop loop, IFrameHooks hooks, int frame)
    {
        hooks.ReadInput(frame);
        float seconds = hooks.FrameSeconds(frame);
        loop.RunFrame(seconds, seconds);
        hooks.AfterUpdate(frame);
        hooks.Draw(frame);
        loop.EndFrame();
        hooks.AfterFrame(frame);
    }
}
