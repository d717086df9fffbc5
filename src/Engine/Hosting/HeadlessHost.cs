using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// Runs the real loop without a window, on a fixed clock (1/60 s a frame unless set) and a fixed screen size,
/// with input injected by the caller. Tests and tools drive it frame by frame.
/// </summary>
public sealed class HeadlessHost : IFrameHooks
{
    private static readonly Key[] _allKeys = Enum.GetValues<Key>();
    private readonly EngineLoop _loop = new();
    private Vector2 _pointer;
    private bool _pointerDown;
    private readonly HashSet<Key> _keys = new();
    private Vector2 _stick;
    private bool _focused = true;
    private int _frame;

    public HeadlessHost(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight, float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Screen.SetSize(width, height);
    }

    /// <summary>Fixed length of every frame, in seconds; real time advances by the same amount.</summary>
    public float FrameSeconds { get; set; }

    public EngineLoop Loop => _loop;

    // The same hooks, in the same shape, as the desktop host's: a tool written for one plugs into the other.

    /// <summary>Called once the frame's input is written and before the loop runs the frame (a recorder captures it here).</summary>
    public Action<HeadlessHost, int>? BeforeFrame { get; set; }

    /// <summary>Called after the frame's updates and before its end, where a window would draw (recorders and checks).</summary>
    public Action<HeadlessHost, int>? AfterUpdate { get; set; }

    /// <summary>Called after the frame has ended (destruction and scene load applied).</summary>
    public Action<HeadlessHost, int>? AfterFrame { get; set; }

    /// <summary>Loads the scene and wakes it; the first frame follows with <see cref="RunFrames"/>.</summary>
    public void Start(int sceneIndex) => _loop.Start(sceneIndex);

    /// <summary>Registers build as the scene with this index, then loads and wakes it (tests and tools).</summary>
    public void Start(Action build, int sceneIndex = 0, string name = "headless")
    {
        SceneManager.RegisterScene(sceneIndex, name, build);
        _loop.Start(sceneIndex);
    }

    public void SetPointer(Vector2 windowPixels, bool down)
    {
        _pointer = windowPixels;
        _pointerDown = down;
    }

    public void SetKey(Key key, bool held)
    {
        if (held) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void SetGamepadStick(Vector2 stick) => _stick = stick;

    /// <summary>Whether the (imagined) window has the focus; losing it is what a player switching away does.</summary>
    public void SetFocus(bool focused) => _focused = focused;

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until condition holds (checked before each frame); throws when maxFrames run out first.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Frame();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Condition {(what == null ? "" : "'" + what + "' ")}did not hold within {maxFrames} frames.");
    }

    /// <summary>Runs the quit routines, as a closing window does.</summary>
    public void Quit() => _loop.Quit();

    private void Frame() => FrameSequence.Run(_loop, this, ++_frame);

    void IFrameHooks.ReadInput(int frame)
    {
        InputState.SetPointer(_pointer, _pointerDown);
        foreach (Key k in _allKeys) InputState.SetKey(k, _keys.Contains(k));
        InputState.SetGamepadStick(_stick);
        InputState.SetFocus(_focused);
        BeforeFrame?.Invoke(this, frame);
    }

    float IFrameHooks.FrameSeconds(int frame) => FrameSeconds;

    void IFrameHooks.AfterUpdate(int frame) => AfterUpdate?.Invoke(this, frame);

    void IFrameHooks.Draw(int frame) { }

    void IFrameHooks.AfterFrame(int frame) => AfterFrame?.Invoke(this, frame);
}
