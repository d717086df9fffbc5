using Engine.Core;
using Engine.Rendering;

namespace Tabrel;

/// <summary>
/// Chooses the camera installer's clamp from the window's shape and refits the cameras when the window has been
/// resized: once the size has held still for a moment, so dragging a window edge does not refit (and log) every frame.
/// Narrower than the authored shape the installer keeps the horizontal extent, as it always does; wider, keeping it
/// would zoom in until a landscape window shows a slice of one platform, so there the clamp lifts the target ratio
/// with the screen and the vertical angle stays at <see cref="minVerticalShare"/> of the authored one.
/// </summary>
public sealed class ResizeWatcher : Component
{
    public CameraInstaller? installer;
    public float settleSeconds = 0.25f;

    /// <summary>Least share of the authored vertical view (as the tangent of its half angle) any window shape gets.</summary>
    public float minVerticalShare = 0.9f;

    private int _width;
    private int _height;
    private float _changedAt = -1f;

    // Before the installer's own start (run order 10), so its first fit already uses the clamp of this window.
    protected override void Start()
    {
        _width = Screen.Width;
        _height = Screen.Height;
        ChooseClamp();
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
        if (installer == null || !installer.scaleFOV) return;
        ChooseClamp();
        installer.Resize();
    }

    /// <summary>Target ratio at least screen ratio × share: the vertical angle then never drops below that share.</summary>
    private void ChooseClamp()
    {
        if (installer == null || Screen.Height <= 0 || !(minVerticalShare > 0f)) return;
        float current = (float)Screen.Width / Screen.Height;
        float authored = installer.targetResolution.Y > 0f ? installer.targetResolution.X / installer.targetResolution.Y : 0f;
        float least = current * minVerticalShare;
        installer.clampAspectRatio = true;
        installer.screenRatioClamp = new System.Numerics.Vector2(least, MathF.Max(least, authored));
    }
}
