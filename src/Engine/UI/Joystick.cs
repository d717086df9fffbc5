using System.Numerics;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A floating on-screen joystick. Its rectangle (usually the whole canvas) is where it listens: a press there that is
/// not on a button (labels and pictures do not count) shows the base under the pointer, and the knob follows the drag.
/// The deflection, beyond a radial <see cref="DeadZone"/> and with optional per-axis snapping, is written to
/// <see cref="VirtualStick"/> every frame while held; on release, or when the joystick is disabled, the axes return to 0
/// and the base hides. Updated early in the frame, before the fixed steps. Main thread only.
/// </summary>
public sealed class Joystick : UIBehaviour
{
    [NonSerialized] private bool _held;
    [NonSerialized] private Vector2 _origin;
    [NonSerialized] private Vector2 _knobOffset;
    [NonSerialized] private Vector2 _direction;
    private float _deadZone = 0.1f;

    /// <summary>Radius of the base in reference units; a drag this far deflects fully.</summary>
    public float BaseRadius { get; set; } = 160f;

    /// <summary>Radius of the knob in reference units.</summary>
    public float KnobRadius { get; set; } = 70f;

    /// <summary>Share of the base radius, in [0, 1), within which the axes read 0; beyond it they grow from 0 to 1.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 0.99f);
    }

    /// <summary>Horizontal axis reads -1, 0 or 1: 1 or -1 unless the drag points within 22.5° of straight up or down.</summary>
    public bool SnapHorizontal { get; set; }

    /// <summary>Vertical axis reads -1, 0 or 1: 1 or -1 unless the drag points within 22.5° of straight left or right.</summary>
    public bool SnapVertical { get; set; }

    public Color BaseColor { get; set; } = new(1f, 1f, 1f, 0.3f);

    public Color KnobColor { get; set; } = new(1f, 1f, 1f, 0.85f);

    /// <summary>Optional pictures for base and knob; null draws circles of the colours.</summary>
    public Sprite? BaseSprite { get; set; }

    public Sprite? KnobSprite { get; set; }

    /// <summary>True while a press that began on the joystick is held; the base shows only then.</summary>
    public bool IsHeld => _held;

    /// <summary>Both axes, each in [-1, 1], +y up (forward).</summary>
    public Vector2 Direction => _direction;

    public float Horizontal => _direction.X;

    public float Vertical => _direction.Y;

    /// <summary>Centre of the base in window pixels, where the press began.</summary>
    public Vector2 BaseScreenPosition => _origin;

    /// <summary>Centre of the knob in window pixels.</summary>
    public Vector2 KnobScreenPosition => _origin + new Vector2(_knobOffset.X, -_knobOffset.Y) * BaseRadius * LaidOutScale;

    protected internal override void OnDisable()
    {
        if (_held) Release();
    }

    internal void BeginDrag(Vector2 pointer)
    {
        _held = true;
        _origin = pointer;
        Drag(pointer);
    }

    internal void Drag(Vector2 pointer)
    {
        float range = BaseRadius * LaidOutScale;
        Vector2 raw = range > 0f ? (pointer - _origin) / range : Vector2.Zero;
        raw.Y = -raw.Y;
        _knobOffset = ClampToUnit(raw);
        _direction = Shape(raw, DeadZone, SnapHorizontal, SnapVertical);
        VirtualStick.Set(_direction);
    }

    internal void Release()
    {
        _held = false;
        _knobOffset = Vector2.Zero;
        _direction = Vector2.Zero;
        VirtualStick.Release();
    }

    /// <summary>
    /// Axes from a deflection in base radii (+y up): clamped to the unit circle, 0 inside the dead zone and rescaled
    /// beyond it so they start from 0, then snapped per axis to -1, 0 or 1 by the drag's angle.
    /// </summary>
    public static Vector2 Shape(Vector2 deflection, float deadZone, bool snapHorizontal, bool snapVertical)
    {
        if (!float.IsFinite(deflection.X) || !float.IsFinite(deflection.Y)) return Vector2.Zero;
        float magnitude = deflection.Length();
        if (magnitude <= deadZone || magnitude == 0f) return Vector2.Zero;
        Vector2 unit = deflection / magnitude;
        float strength = Math.Min(1f, (magnitude - deadZone) / (1f - deadZone));
        Vector2 v = unit * strength;
        if (snapHorizontal || snapVertical)
        {
            // Angle from the horizontal axis, 0..90 degrees.
            float angle = MathF.Atan2(MathF.Abs(unit.Y), MathF.Abs(unit.X)) * (180f / MathF.PI);
            if (snapHorizontal) v.X = angle < 67.5f ? MathF.Sign(unit.X) : 0f;
            if (snapVertical) v.Y = angle > 22.5f ? MathF.Sign(unit.Y) : 0f;
        }
        return v;
    }

    private static Vector2 ClampToUnit(Vector2 v)
    {
        float m = v.Length();
        return m > 1f ? v / m : v;
    }
}
