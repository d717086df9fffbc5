namespace Engine.UI;

/// <summary>
/// A rectangle of solid colour or a sprite, tinted by <see cref="Graphic.Color"/>, drawn across its rectangle.
/// <see cref="FillAmount"/> shows only the left part (bars), or the right part with <see cref="FillFromRight"/>.
/// Main thread only.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws the colour alone.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Share of the width drawn, from the left, in [0, 1]; values outside are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The fill grows from the right edge instead of the left (the far side of a bar shared by two).</summary>
    public bool FillFromRight { get; set; }

    /// <summary>Radius of rounded corners in reference units (plain colour only); 0 keeps them square.</summary>
    public float CornerRadius { get; set; }
}
