/*
 * Holds one pool's settings for code that reads them through IPoolData; each property returns its
 * public field at the time of the call, so a later write to a field shows at the next read.
 */
using Engine.Core;
using Tabrel.Pooling;

namespace Tabrel;

/// <summary>A pool description made in code, without cached components.</summary>
public class PoolingData : IPoolData
{
    public int capacity;
    public float poolTime;
    public bool dontDestroy;
    public GameObject template;
    public Component[] components;

    public PoolingData(GameObject template, int capacity, bool dontDestroy, float poolTime)
    {
        // Throws before any field is set; the capacity and pool time are stored as given.
        ArgumentNullException.ThrowIfNull(template);
        this.template = template;
        this.capacity = capacity;
        this.dontDestroy = dontDestroy;
        this.poolTime = poolTime;
        // Empty rather than null, so a reader can loop over Components without a null check.
        components = Array.Empty<Component>();
    }

    public int Capacity => capacity;
    public float PoolTime => poolTime;
    public bool DontDestroy => dontDestroy;
    public GameObject Template => template;
    public Component[] Components => components;
}
