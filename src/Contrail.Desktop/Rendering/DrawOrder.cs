using Contrail.Engine.Rendering;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The live renderers in increasing sorting order, ties in registration order. The sort is redone only
/// when the set of renderers or one of their orders changed since the last frame.
/// </summary>
public sealed class DrawOrder
{
    private Renderer?[] _seen = new Renderer?[256];
    private int[] _seenOrders = new int[256];
    private int _seenCount = -1;
    private long[] _keys = new long[256];
    private Renderer?[] _sorted = new Renderer?[256];
    private int _sortedCount;

    /// <summary>Number of times the order was rebuilt; a steady scene rebuilds it once.</summary>
    public int Rebuilds { get; private set; }

    public ReadOnlySpan<Renderer?> Update(ReadOnlySpan<Renderer?> slots)
    {
        if (!Unchanged(slots)) Rebuild(slots);
        return new ReadOnlySpan<Renderer?>(_sorted, 0, _sortedCount);
    }

    private bool Unchanged(ReadOnlySpan<Renderer?> slots)
    {
        if (slots.Length != _seenCount) return false;
        for (int i = 0; i < slots.Length; i++)
        {
            var r = slots[i];
            if (!ReferenceEquals(r, _seen[i])) return false;
            if (r is not null && r.SortingOrder != _seenOrders[i]) return false;
        }
        return true;
    }

    private void Rebuild(ReadOnlySpan<Renderer?> slots)
    {
        Rebuilds++;
        int n = slots.Length;
        if (_seen.Length < n)
        {
            int size = Math.Max(n, _seen.Length * 2);
            _seen = new Renderer?[size];
            _seenOrders = new int[size];
            _keys = new long[size];
            _sorted = new Renderer?[size];
        }
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var r = slots[i];
            _seen[i] = r;
            if (r is null) continue;
            _seenOrders[i] = r.SortingOrder;
            // The order in the high half and the slot in the low half make a sort of plain numbers stable.
            _keys[count++] = ((long)r.SortingOrder << 32) | (uint)i;
        }
        Array.Clear(_seen, n, _seen.Length - n);
        _seenCount = n;
        Array.Sort(_keys, 0, count);
        for (int k = 0; k < count; k++) _sorted[k] = slots[(int)(_keys[k] & 0xFFFFFFFF)];
        Array.Clear(_sorted, count, _sorted.Length - count);
        _sortedCount = count;
    }
}
