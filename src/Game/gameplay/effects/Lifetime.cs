using Engine.Core;

/// <summary>Removes its object a fixed time after it appears (effects and labels clean themselves up).</summary>
public sealed class Lifetime : Component
{
    public float seconds = 1f;

    protected override void Start() => Object.Destroy(GameObject, seconds);
}
