using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A text label drawn with the game's TTF font inside its rectangle: size in reference units, colour, alignment,
/// wrapping at spaces (explicit '\n' always breaks) and an optional outline. Does not catch the pointer by default.
/// The renderer measures a text again only when its content or size changes. Main thread only.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 48f;

    [NonSerialized] internal object? RenderCache;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rectangle's width; a word wider than the rectangle breaks inside.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline thickness in reference units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);
}
