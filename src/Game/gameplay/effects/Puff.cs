using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>A burst that swells and fades (joins and removals); each copy gets a material of its own to fade, made once.</summary>
public sealed class Puff : Component
{
    public MeshRenderer shape = null!;
    public float seconds = 0.5f;
    public float grow = 2.2f;

    private float _age;
    private Vector3 _size;
    private Color _color;
    private bool _prepared;

    protected override void OnEnable()
    {
        if (!_prepared)
        {
            _prepared = true;
            _size = shape.Size;
            _color = shape.Color;
            shape.Material = new Material("Puff", _color);
        }
        _age = 0f;
        shape.Size = _size;
        shape.Material!.Color = _color;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / seconds, 0f, 1f);
        shape.Size = _size * (1f + (grow - 1f) * t);
        shape.Material!.Color = _color.WithAlpha(_color.A * (1f - t));
    }
}
