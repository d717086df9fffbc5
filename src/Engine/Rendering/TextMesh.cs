using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A text label standing in the 3D scene (a platform's countdown): drawn at its transform facing the camera, its
/// height <see cref="CharacterSize"/> world units per line, so it shrinks with distance like the scene around it.
/// Main thread only; the renderer reads it every frame.
/// </summary>
public sealed class TextMesh : Component
{
    private string _text = "";

    /// <summary>The text shown; null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public Color Color = Color.White;

    /// <summary>Line height in world units.</summary>
    public float CharacterSize = 1f;

    /// <summary>Offset from the transform, in world units.</summary>
    public Vector3 Offset;

    /// <summary>The renderer's measurements of the text, kept between frames.</summary>
    [NonSerialized] internal object? RenderCache;

    /// <summary>Outline colour; a zero alpha draws none.</summary>
    public Color OutlineColor = new(0f, 0f, 0f, 0.8f);
}
