using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>The floating join label: its colour goes on the template, then the copy is made.</summary>
internal static class JoinLabel
{
    public static void Copy(GameObject plusText, Color color, Vector3 at)
    {
        TextMesh? label = plusText.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (label != null) label.Color = color;
        GameObject copy = EffectSpawner.Spawn(plusText, at);
        // A pooled copy was made before this colour was set: it takes the template's colour as a new copy would.
        TextMesh? shown = copy.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (label != null && shown != null) shown.Color = label.Color;
    }
}
