using Engine.Core;

namespace Tabrel.Pooling;

/// <summary>The description of one object pool; the template's name is the pool's key.</summary>
public interface IPoolData
{
    /// <summary>Copies made when the pool is created; 0 or less means the base capacity.</summary>
    int Capacity { get; }

    /// <summary>When above 0, every copy taken is given back by itself this many seconds later.</summary>
    float PoolTime { get; }

    /// <summary>The pool, its group object and its copies survive scene loads.</summary>
    bool DontDestroy { get; }

    GameObject Template { get; }

    /// <summary>Components of the template whose counterparts on each copy are looked up once, when the copy is made.</summary>
    Component[] Components { get; }
}
