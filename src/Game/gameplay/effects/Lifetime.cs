using Engine.Core;
using Tabrel.Pooling;

/// <summary>
/// Ends its object a fixed time after it appears (effects and labels clean themselves up): a pooled copy goes back to
/// its pool, any other is destroyed.
/// </summary>
public sealed class Lifetime : Component
{
    public float seconds = 1f;

    private float _left;

    protected override void OnEnable() => _left = seconds;

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f) return;
        if (PoolingSystem.IsTaken(GameObject)) PoolingSystem.Pool(GameObject);
        else Object.Destroy(GameObject);
    }
}
