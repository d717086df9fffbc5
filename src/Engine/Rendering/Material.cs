using Engine.Storage;

namespace Engine.Rendering;

/// <summary>Surface look shared by renderers: a base colour and a shading. Changing it changes every renderer that uses it.</summary>
public sealed class Material : Asset
{
    public Color Color = Color.White;

    /// <summary>How the renderer lights it.</summary>
    public Shading Shading = Shading.Lit;

    public Material() { }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }
}
