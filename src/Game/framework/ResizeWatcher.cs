using Engine.Core;
using Engine.Rendering;

namespace Tabrel;

/// <summary>
/// Refits the cameras when the window has been resized: once the size has held still for a moment, so dragging a
/// window edge does not refit (and log) every frame.
/// </summary>
public sealed class ResizeWatcher : Component
{
    public CameraInstaller? installer;
    public float settleSeconds = 0.25f;

    private int _width;
    private int _height;
    private float _changedAt = -1f;

    protected override void Start()
    {
        _width = Screen.Width;
        _height = Screen.Height;
    }

    protected override void Update()
    {
        if (Screen.Width != _width || Screen.Height != _height)
        {
            _width = Screen.Width;
            _height = Screen.Height;
            _changedAt = Time.UnscaledTime;
            return;
        }
        if (_changedAt < 0f || Time.UnscaledTime - _changedAt < settleSeconds) return;
        _changedAt = -1f;
        if (installer != null && installer.scaleFOV) installer.Resize();
    }
}
