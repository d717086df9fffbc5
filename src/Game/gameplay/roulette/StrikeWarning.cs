using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// On a roulette: the warning over each quarter its kill objects will knock out, an edged patch whose banded fill
/// grows from the hub to the rim as the count falls. The roulette system shows it from its strike forecast.
/// </summary>
public sealed class StrikeWarning : Component
{
    /// <summary>Share of the quarter's radius the fill covers when the warning first shows.</summary>
    public const float StartShare = 0.35f;

    /// <summary>One warning per sector, in the order of the roulette's sectors.</summary>
    public GameObject[] quarters = Array.Empty<GameObject>();
    public MeshRenderer[] fills = Array.Empty<MeshRenderer>();
    public float radius;
    public float fillThickness;

    private int _shown;
    private float _share = -1f;

    /// <summary>The quarters (bit k = sectors[k]) warned now.</summary>
    public int Shown => _shown;

    /// <summary>The share of the radius the fill covers now.</summary>
    public float Share => _share;

    /// <summary>Warns the quarters in mask; progress runs from 0 when the warning first shows to 1 at the kill window.</summary>
    public void Show(int mask, float progress)
    {
        if (mask != _shown)
        {
            for (int q = 0; q < quarters.Length; q++) quarters[q].SetActive((mask & (1 << q)) != 0);
            _shown = mask;
        }
        if (mask == 0) return;
        float share = StartShare + (1f - StartShare) * Math.Clamp(progress, 0f, 1f);
        if (MathF.Abs(share - _share) < 0.004f) return;
        _share = share;
        for (int q = 0; q < fills.Length; q++) fills[q].Size = new Vector3(2f * radius * share, fillThickness, 2f * radius * share);
    }
}
