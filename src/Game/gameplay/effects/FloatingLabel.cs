using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>A 3D label that pops in, rises and fades out (the "+1" over a runner).</summary>
public sealed class FloatingLabel : Component
{
    public TextMesh label = null!;
    public float riseSpeed = 1.6f;
    public float seconds = 0.9f;

    private float _age;
    private float _alpha = 1f;
    private float _size = -1f;

    // Every appearance starts afresh: a pooled label comes back with its last fade.
    protected override void OnEnable()
    {
        if (_size < 0f) _size = label.CharacterSize;
        _age = 0f;
        _alpha = label.Color.A;
        label.CharacterSize = _size * 0.6f;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Transform.Position += new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
        float left = 1f - _age / seconds;
        label.Color = label.Color.WithAlpha(_alpha * Math.Clamp(left * 2f, 0f, 1f));
        // A quick pop past full size, then settling, so a join reads at a glance.
        float pop = Math.Clamp(_age / 0.12f, 0f, 1f);
        label.CharacterSize = _size * (0.6f + 0.55f * pop - 0.15f * Math.Clamp((_age - 0.12f) / 0.1f, 0f, 1f));
    }
}
