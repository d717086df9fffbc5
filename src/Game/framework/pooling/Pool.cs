using Engine.Core;
using Engine.Storage;

namespace Tabrel.Pooling;

/// <summary>A pool description authored as an asset; <see cref="Tabrel.PoolInstaller"/> loads these from the resources store.</summary>
public sealed class Pool : Asset, IPoolData
{
    public int capacity;
    public float poolTime;
    public bool dontDestroy;
    public GameObject template = null!;
    public Component[] cachedComponents = Array.Empty<Component>();

    public int Capacity => capacity;
    public float PoolTime => poolTime;
    public bool DontDestroy => dontDestroy;
    public GameObject Template => template;
    public Component[] Components => cachedComponents;

    /// <summary>Authoring step: caches every component of the template, in the template's order.</summary>
    public void GetComponents()
    {
        if (template == null) throw new InvalidOperationException($"Pool '{Name}': set the template before caching its components.");
        cachedComponents = template.GetComponents<Component>();
    }
}
