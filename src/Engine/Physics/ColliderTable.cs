namespace Engine.Physics;

/// <summary>
/// Colliders by physics id, as pairs carry ids. Ids only grow (their order decides the order pairs are handled in),
/// so a table indexed by id alone would grow with every collider ever made, run after run. This one keeps a window
/// over the ids still in use: once the oldest half of it has emptied but for a few, those few move to a side table
/// and the window slides on, so it stays about as large as the live set. Main thread only.
/// </summary>
internal sealed class ColliderTable
{
    private Collider?[] _slots = new Collider?[1024];
    // The id held by _slots[0].
    private int _base;
    // Live colliders the window slid past (one kept across scene loads, say).
    private readonly Dictionary<int, Collider> _old = new();

    /// <summary>Ids below the window's start that are still held, for tests.</summary>
    public int OldCount => _old.Count;

    /// <summary>Slots the window spans, for tests.</summary>
    public int Span => _slots.Length;

    public Collider this[int id]
    {
        get
        {
            int slot = id - _base;
            return (uint)slot < (uint)_slots.Length ? _slots[slot]! : _old[id];
        }
    }

    public void Add(Collider c)
    {
        int id = c.PhysicsId;
        while (id - _base >= _slots.Length) MakeRoom();
        if (id < _base) _old[id] = c;
        else _slots[id - _base] = c;
    }

    public void Remove(int id)
    {
        int slot = id - _base;
        if ((uint)slot < (uint)_slots.Length) _slots[slot] = null;
        else _old.Remove(id);
    }

    public void Clear()
    {
        Array.Clear(_slots);
        _base = 0;
        _old.Clear();
    }

    /// <summary>Slides the window past its first half when at most an eighth of that half is live, else doubles it.</summary>
    private void MakeRoom()
    {
        int half = _slots.Length / 2;
        int live = 0;
        for (int i = 0; i < half; i++)
            if (_slots[i] != null) live++;
        if (live * 8 > half)
        {
            Array.Resize(ref _slots, _slots.Length * 2);
            return;
        }
        for (int i = 0; i < half; i++)
            if (_slots[i] is { } c) _old[_base + i] = c;
        Array.Copy(_slots, half, _slots, 0, _slots.Length - half);
        Array.Clear(_slots, _slots.Length - half, half);
        _base += half;
    }
}
