namespace Engine.Hosting;

/// <summary>What a host plugs into <see cref="FrameSequence"/>; frame is the 1-based number of the frame. Main thread only.</summary>
public interface IFrameHooks
{
    /// <summary>Writes this frame's input state (devices, injected input, a tool's driving).</summary>
    void ReadInput(int frame);

    /// <summary>The frame's game seconds (a clock, a fixed step or a replay's stored time).</summary>
    float FrameSeconds(int frame);

    /// <summary>After the frame's updates, before drawing (recorders and checks).</summary>
    void AfterUpdate(int frame);

    /// <summary>Draws the frame (nothing without a window).</summary>
    void Draw(int frame);

    /// <summary>After the frame has ended (destruction and scene load applied).</summary>
    void AfterFrame(int frame);
}
