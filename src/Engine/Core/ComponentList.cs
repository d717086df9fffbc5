namespace Engine.Core;

/// <summary>
/// A run-ordered list of components for one pass. Additions and removals are only recorded; the list is
/// compacted and re-sorted by <see cref="Prepare"/>, before the pass, and only when something changed.
/// </summary>
internal sealed class ComponentList
{
    private readonly List<Component> _items = new();
    private readonly List<Component> _added = new();
    private readonly Func<Component, bool> _isMember;
    private readonly Predicate<Component> _drop;
    private readonly byte _slot;
    private bool _removed;

    /// <param name="isMember">Whether a component still belongs to the pass.</param>
    /// <param name="slot">A bit (below 16) of <see cref="Component.ListSlots"/> that marks presence in this list; the bit four places up marks a pending join.</param>
    public ComponentList(Func<Component, bool> isMember, byte slot)
    {
        _isMember = isMember;
        _slot = slot;
        _drop = c =>
        {
            if (_isMember(c)) return false;
            c.ListSlots &= (byte)~_slot;
            return true;
        };
    }

    public int Count => _items.Count;

    public Component this[int index] => _items[index];

    /// <summary>Records a join; a component already in the list or already waiting is not recorded twice.</summary>
    public void Add(Component c)
    {
        byte pending = (byte)(_slot << 4);
        if ((c.ListSlots & (_slot | pending)) != 0) return;
        c.ListSlots |= pending;
        _added.Add(c);
    }

    public void MarkRemoved() => _removed = true;

    public void Prepare()
    {
        if (_removed)
        {
            _items.RemoveAll(_drop);
            _removed = false;
        }
        if (_added.Count > 0)
        {
            bool any = false;
            for (int i = 0; i < _added.Count; i++)
            {
                var c = _added[i];
                c.ListSlots &= (byte)~(_slot << 4);
                if (!_isMember(c) || (c.ListSlots & _slot) != 0) continue;
                c.ListSlots |= _slot;
                _items.Add(c);
                any = true;
            }
            _added.Clear();
            if (any) _items.Sort(ComponentRegistry.ByRunOrder);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].ListSlots &= (byte)~_slot;
        for (int i = 0; i < _added.Count; i++) _added[i].ListSlots &= (byte)~(_slot << 4);
        _items.Clear();
        _added.Clear();
        _removed = false;
    }
}
