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

    /// <summary>
    /// One drawn frame that runs count loop frames, count asked once the input is read (a replay watched in the window:
    /// 0 holds the picture, 2 or 4 play faster): each loop frame with its own time and checks, the picture after the
    /// last one (or of the frame as it stands), then the checks after the drawn frame.
    /// </summary>
    public static void RunPaced(EngineLoop loop, IFrameHooks hooks, int frame, Func<int> count)
    {
        hooks.ReadInput(frame);
        int n = Math.Max(0, count());
        for (int i = 0; i < n; i++)
        {
            float seconds = hooks.FrameSeconds(frame);
            loop.RunFrame(seconds, seconds);
            hooks.AfterUpdate(frame);
            if (i == n - 1) hooks.Draw(frame);
            loop.EndFrame();
        }
        if (n == 0) hooks.Draw(frame);
        hooks.AfterFrame(frame);
    }
}
