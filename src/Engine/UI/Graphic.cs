using Engine.Rendering;

namespace Engine.UI;

/// <summary>A widget that draws something: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : UIBehaviour
{
    [NonSerialized] internal Button? TintSource;

    /// <summary>Colour, or tint of a sprite. White by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// When true the graphic catches pointer presses: the press goes to the button it sits in, or, outside buttons, to a
    /// joystick listening there. A catching graphic over a button keeps the press from that button.
    /// </summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour drawn this frame: <see cref="Color"/> times the look of the button that targets this graphic.</summary>
    public Color DisplayColor
    {
        get
        {
            if (TintSource == null || !TintSource.IsActiveAndEnabled || TintSource.TargetGraphic != this) return Color;
            Color t = TintSource.CurrentTint;
            return new Color(Color.R * t.R, Color.G * t.G, Color.B * t.B, Color.A * t.A);
        }
    }

    internal override bool IsRaycastTarget => RaycastTarget;
}
