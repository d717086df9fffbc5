using System.Numerics;
using Engine.Core;
using Tabrel.Pooling;

/// <summary>
/// Makes the copy of an effect template at a point: from the template's pool when it has one (effects come often and
/// go soon), else a fresh copy. Either way the copy cleans itself up through its <see cref="Lifetime"/>.
/// </summary>
public static class EffectSpawner
{
    public static GameObject Spawn(GameObject template, Vector3 at)
    {
        if (!PoolingSystem.HasPool(template)) return Object.Instantiate(template, at, Quaternion.Identity);
        GameObject copy = PoolingSystem.GetObject(template)!;
        copy.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        return copy;
    }
}
