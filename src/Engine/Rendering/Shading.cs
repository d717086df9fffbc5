namespace Engine.Rendering;

/// <summary>How the renderer lights a material's surfaces.</summary>
public enum Shading
{
    /// <summary>Sun, sky ambient and distance fog.</summary>
    Lit,

    /// <summary>Lit, with slow moving ripples and a sun glint (large flat water surfaces).</summary>
    Water,

    /// <summary>Lit, in slanted bands of the colour and near-black drifting across it: a warning that does not rest on colour.</summary>
    Hazard,

    /// <summary>Unlit dark base with slowly pulsing glowing veins (a lethal surface, unlike water or floor).</summary>
    Ember,
}
