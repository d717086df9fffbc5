using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>The floating join label: its colour goes on the template, then the copy is made.</summary>
internal static class JoinLabel
{
    /// <summary>The player's crowd: pure blue.</summary>
    public static readonly Color Player = new(0f, 0f, 1f, 1f);

    /// <summary>The opponent's crowd: pure red.</summary>
    public static readonly Color Bot = new(1f, 0f, 0f, 1f);

    /// <summary>Makes the copy at at in color and gives it back.</summary>
    public static GameObject Copy(GameObject plusText, Color color, Vector3 at)
    {
        TextMesh? label = plusText.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (label != null) label.Color = color;
        GameObject copy = EffectSpawner.Spawn(plusText, at);
        // A pooled copy was made before this colour was set, and may last have shown a loss: it takes the
        // template's colour and text as a new copy would.
        TextMesh? shown = copy.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (label != null && shown != null)
        {
            shown.Color = label.Color;
            shown.Text = label.Text;
        }
        return copy;
    }
}
