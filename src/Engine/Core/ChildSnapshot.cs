namespace Engine.Core;

/// <summary>
/// Pooled copies of a transform's child list, for walks whose callbacks may reparent or add children
/// (OnEnable, OnDisable, OnDestroy). Allocation-free once the pool has grown to the deepest walk.
/// </summary>
internal static class ChildSnapshot
{
    private static readonly Stack<List<Transform>> _pool = new();

    public static List<Transform> Take(Transform parent)
    {
        var list = _pool.Count > 0 ? _pool.Pop() : new List<Transform>();
        for (int i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i));
        return list;
    }

    public static void Return(List<Transform> list)
    {
        list.Clear();
        _pool.Push(list);
    }
}
