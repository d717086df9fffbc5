namespace Engine.Rendering;

/// <summary>How the renderer lights a material's surfaces.</summary>
public enum Shading
{
    /// <summary>Sun, sky ambient and distance fog.</summary>
    Lit,

    /// <summary>Lit, with slow moving ripples and a sun glint (large flat water surfaces).</summary>
    Water,
}
