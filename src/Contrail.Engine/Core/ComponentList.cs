namespace Contrail.Engine.Core;

/// <summary>
/// The components that receive one kind of per-frame callback, in registration order. Removal during an
/// iteration leaves a hole that is closed afterwards, so nothing is skipped or visited twice.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    public int Add(Component c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = c;
        return Count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < 0 || slot >= Count) return;
        _items[slot] = null;
        _holes++;
    }

    /// <summary>Closes the holes; <paramref name="reslot"/> tells each survivor its new index.</summary>
    public void Compact(Action<Component, int> reslot)
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r)
            {
                _items[w] = c;
                reslot(c, w);
            }
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}
