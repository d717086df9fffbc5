using Engine.Core;
using Engine.Storage;
using Tabrel.Pooling;

namespace Tabrel;

/// <summary>When pooling is on, loads every <see cref="Pool"/> asset under the loading path (nested folders included) and sets the pools up.</summary>
[RunOrder(StartOrder.Installers)]
public sealed class PoolInstaller : Component
{
    public bool usePooling;

    /// <summary>Only a value of 1 or more changes the pools' base capacity.</summary>
    public int baseCapacity;

    public string loadingPath = "Pooling";

    protected override void Start()
    {
        if (!usePooling) return;
        Pool[] pools = Resources.LoadAll<Pool>(loadingPath ?? "");
        PoolingSystem.Init(pools, baseCapacity);
    }
}
