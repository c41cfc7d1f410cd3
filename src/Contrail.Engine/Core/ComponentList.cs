using System.Runtime.CompilerServices;

namespace Contrail.Engine.Core;

/// <summary>
/// The components that receive one kind of per-frame callback, in registration order. Removal during an
/// iteration leaves a hole that is closed afterwards, so nothing is skipped or visited twice.
/// </summary>
internal sealed class ComponentList
{
    // How many turns ahead a walk asks for a component, and for its transform (read from the component, which
    // by then has arrived): a crowd's components lie far apart in memory, each a wait of its own otherwise.
    private const int ComponentsAhead = 16;
    private const int TransformsAhead = 8;

    private Component?[] _items = new Component?[64];
    private int _holes;

    public int Count { get; private set; }

    public Component? this[int index] => _items[index];

    /// <summary>
    /// For a walk at <paramref name="index"/> that ends before <paramref name="end"/>: starts loading the
    /// components it will call next.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void PrefetchAhead(int index, int end)
    {
        if (!MemoryHint.Available) return;
        var items = _items;
        if (index + ComponentsAhead < end) MemoryHint.Prefetch(items[index + ComponentsAhead]);
        if (index + TransformsAhead < end && items[index + TransformsAhead] is { } soon) MemoryHint.Prefetch(soon.Transform);
    }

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
