using Engine.Core;

namespace Tabrel;

/// <summary>
/// The first live component of class T is the instance; later ones stay in the scene but are not it.
/// An instance destroyed by a scene load counts as empty. Overrides of Awake must call this one.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (!Object.IsAlive(Instance)) Instance = (T)this;
    }
}
