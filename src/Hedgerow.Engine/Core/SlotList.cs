namespace Hedgerow.Engine.Core;

/// <summary>
/// Ordered list of components for one notification. Removal leaves a hole so that a pass in progress is never
/// disturbed; holes are squeezed out before the next pass, keeping order and updating each component's slot.
/// </summary>
internal sealed class SlotList
{
    public enum Kind { Update, Fixed, Late }

    private readonly Kind _kind;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public SlotList(Kind kind) => _kind = kind;

    public int Count => _count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        SetSlot(c, _count);
        _count++;
    }

    public void Remove(Component c)
    {
        int slot = GetSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        SetSlot(c, -1);
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            SetSlot(c, w);
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private int GetSlot(Component c) => _kind switch
    {
        Kind.Update => c.UpdateSlot,
        Kind.Fixed => c.FixedSlot,
        _ => c.LateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (_kind)
        {
            case Kind.Update: c.UpdateSlot = slot; break;
            case Kind.Fixed: c.FixedSlot = slot; break;
            default: c.LateSlot = slot; break;
        }
    }
}
