using System.Runtime.CompilerServices;
using Contrail.Engine.Core;

namespace Contrail.Engine.Physics;

/// <summary>
/// The broad phase: a uniform grid whose cells are runs of one array, sorted row by row on the cell of each
/// box's low corner. Each step the boxes are written into the entries they had at the last step and the
/// order is repaired in linear time (see <see cref="Reorder"/>); all passes then read the array in order,
/// which keeps the cost per collider flat as the count grows.
/// Cells are at least as wide as every ordinary box, so boxes that overlap have low corners in neighbouring
/// cells: each entry scans forward only (the rest of its cell, the next cell of its row, three cells of the
/// next row), which finds every pair once. The few boxes much larger than the rest are tested against all.
/// </summary>
internal sealed class SortedGrid
{
    /// <summary>Cells grow with the largest box, but no further than this many mean box sizes.</summary>
    private const float MaxCellInMeanSizes = 8f;

    /// <summary>Room for box pairs made ready per entry; only a crowd packed tighter than that grows the list in a step.</summary>
    private const int PairsPerEntry = 4;

    /// <summary>How many entries ahead the repair asks for the box it will gather.</summary>
    private const int BoxesAhead = 16;

    private CellEntry[] _entries = new CellEntry[64];
    private int _entryCount;
    private int[] _entryOf = CreateEntryIndex(64);
    private bool[] _isOversized = new bool[64];
    private PlacedBox[] _boxes = new PlacedBox[64];
    private int[] _oversized = new int[64];
    private int _oversizedCount;
    private long[] _pairs = new long[256];
    private long[] _pairScratch = new long[256];
    private int _pairCount;
    private int _slotBits = 1;
    private int[] _found = new int[64];
    private int _step;
    private int _placed;
    private double _extentSum;
    private float _largest;
    private float _cell = 1f;
    private float _inverseCell = 1f;
    private int _sortedCount;
    private CellEntry[] _lifted = new CellEntry[64];
    private CellEntry[] _scratch = new CellEntry[64];
    private long[] _sortKeys = new long[64];
    private int[] _sortIndex = new int[64];

    // The first sort of a kind makes the runtime's sorter for it; made here, so that a full sort, rare and
    // often late in a run, makes no garbage.
    static SortedGrid() => Array.Sort(new long[2], new int[2], 0, 2);

    /// <summary>Pairs whose boxes overlap, as (lower slot &lt;&lt; 32 | higher slot), each once, in increasing order.</summary>
    public ReadOnlySpan<long> Pairs => new(_pairs, 0, _pairCount);

    public void BeginStep(int slotCount)
    {
        if (_entryOf.Length < slotCount)
        {
            int size = Math.Max(slotCount, _entryOf.Length * 2);
            int old = _entryOf.Length;
            Array.Resize(ref _entryOf, size);
            Array.Fill(_entryOf, -1, old, size - old);
            Array.Resize(ref _isOversized, size);
            Array.Resize(ref _boxes, size);
        }
        _slotBits = 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)Math.Max(1, slotCount - 1));
        _step++;
        _placed = 0;
        _extentSum = 0;
        _largest = 0f;
    }

    /// <summary>Takes this step's box of a collider; a collider seen for the first time joins at the end.</summary>
    public void Place(int slot, in SlotShape box, bool hasBody)
    {
        float extent = MathF.Max(box.MaxX - box.MinX, box.MaxY - box.MinY);
        _extentSum += extent;
        if (extent > _largest) _largest = extent;
        _placed++;
        // Boxes are kept in slot order, the order they come in, and gathered into the cell order by the repair:
        // a write per box into entries kept in cell order would land all over a large crowd's memory.
        ref var placed = ref _boxes[slot];
        placed.Step = _step;
        placed.HasBody = hasBody;
        placed.MinX = box.MinX;
        placed.MinY = box.MinY;
        placed.MaxX = box.MaxX;
        placed.MaxY = box.MaxY;
        if (_entryOf[slot] < 0)
        {
            int e = _entryOf[slot] = AppendEntry();
            _entries[e].Slot = slot;
        }
    }

    /// <summary>Finds the pairs of boxes placed this step that overlap, leaving out pairs where neither side has a body.</summary>
    public void FindPairs()
    {
        _pairCount = 0;
        ChooseCell();
        Reorder();
        SweepCells();
        TestOversized();
        SortPairs();
    }

    private int AppendEntry()
    {
        if (_entryCount == _entries.Length)
        {
            // The sorting buffers grow with the entries, in the step a collider joins, rather than at the first
            // step that needs them.
            int size = _entries.Length * 2;
            Array.Resize(ref _entries, size);
            _lifted = new CellEntry[size];
            _scratch = new CellEntry[size];
            _sortKeys = new long[size];
            _sortIndex = new int[size];
            // So do the lists a step fills: a query finds each entry once at most, and as many may be oversized.
            Array.Resize(ref _oversized, size);
            Array.Resize(ref _found, size);
            if (_pairs.Length < PairsPerEntry * size) Array.Resize(ref _pairs, PairsPerEntry * size);
            if (_pairScratch.Length < _pairs.Length) _pairScratch = new long[_pairs.Length];
        }
        return _entryCount++;
    }

    private void ChooseCell()
    {
        if (_placed == 0) return;
        float mean = (float)(_extentSum / _placed);
        float cell = Math.Clamp(_largest, 2f * mean, MaxCellInMeanSizes * mean);
        if (!(cell > 1e-4f)) cell = 1e-4f;
        // Keeping the cell unless it must change keeps the order, so the repair stays cheap.
        if (cell > _cell || cell < _cell * 0.5f)
        {
            _cell = cell * 1.25f;
            _inverseCell = 1f / _cell;
        }
    }

    /// <summary>
    /// Drops entries not placed this step, gathers every other entry's box, updates its key and restores the
    /// order. Entries that stayed in their row and moved at most one column are repaired in place by insertion
    /// sort; newcomers and entries that changed row or jumped (placed elsewhere) are lifted out, sorted apart
    /// and merged back in one pass, so a jump costs no more than a short move.
    /// </summary>
    private void Reorder()
    {
        int kept = 0, lifted = 0;
        float limit = _cell;
        if (_lifted.Length < _entryCount) _lifted = new CellEntry[_entries.Length];
        for (int i = 0; i < _entryCount; i++)
        {
            // The boxes are read in cell order, all over their array: each is asked for a few entries ahead.
            if (MemoryHint.Available && i + BoxesAhead < _entryCount)
            {
                int soon = _entries[i + BoxesAhead].Slot;
                MemoryHint.Prefetch(ref _boxes[soon < 0 ? ~soon : soon]);
            }
            ref var e = ref _entries[i];
            int slot = e.Slot < 0 ? ~e.Slot : e.Slot;
            ref var box = ref _boxes[slot];
            if (box.Step != _step)
            {
                if (_entryOf[slot] == i) _entryOf[slot] = -1;
                continue;
            }
            e.Slot = box.HasBody ? slot : ~slot;
            e.MinX = box.MinX;
            e.MinY = box.MinY;
            e.MaxX = box.MaxX;
            e.MaxY = box.MaxY;
            long old = e.Key;
            e.Key = KeyOf(CellOf(e.MinX), CellOf(e.MinY));
            _isOversized[slot] = e.MaxX - e.MinX > limit || e.MaxY - e.MinY > limit;
            bool stayed = i < _sortedCount && (old >> 32) == (e.Key >> 32) && Math.Abs((uint)old - (long)(uint)e.Key) <= 1;
            if (stayed) _entries[kept++] = e;
            else _lifted[lifted++] = e;
        }
        _entryCount = kept;
        InsertionSortOrSort(_entries, kept);
        if (lifted > 0)
        {
            InsertionSortOrSort(_lifted, lifted);
            MergeLifted(kept, lifted);
        }
        _sortedCount = _entryCount;

        _oversizedCount = 0;
        for (int i = 0; i < _entryCount; i++)
        {
            int slot = _entries[i].Slot < 0 ? ~_entries[i].Slot : _entries[i].Slot;
            _entryOf[slot] = i;
            if (!_isOversized[slot]) continue;
            if (_oversizedCount == _oversized.Length) Array.Resize(ref _oversized, _oversized.Length * 2);
            _oversized[_oversizedCount++] = i;
        }
    }

    /// <summary>Insertion sort for a nearly sorted run; a full sort once it has moved too much.</summary>
    private void InsertionSortOrSort(CellEntry[] entries, int n)
    {
        int moves = 0, budget = 8 * n + 64;
        for (int i = 1; i < n; i++)
        {
            if (entries[i - 1].Key <= entries[i].Key) continue;
            var item = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].Key > item.Key)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
            moves += i - 1 - j;
            if (moves > budget)
            {
                SortByKey(entries, n);
                return;
            }
        }
    }

    /// <summary>Sorts by key through plain arrays of keys and positions, which sorts without garbage.</summary>
    private void SortByKey(CellEntry[] entries, int n)
    {
        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[_entries.Length];
            _sortIndex = new int[_entries.Length];
        }
        EnsureScratch();
        for (int i = 0; i < n; i++)
        {
            _sortKeys[i] = entries[i].Key;
            _sortIndex[i] = i;
        }
        Array.Sort(_sortKeys, _sortIndex, 0, n);
        for (int i = 0; i < n; i++) _scratch[i] = entries[_sortIndex[i]];
        Array.Copy(_scratch, entries, n);
    }

    /// <summary>
    /// Merges the sorted lifted entries into the kept ones from the back, in place: a kept entry goes before a
    /// lifted one of the same key, and the entries before the first lifted key never move.
    /// </summary>
    private void MergeLifted(int kept, int lifted)
    {
        var entries = _entries;
        int a = kept - 1, b = lifted - 1, w = kept + lifted - 1;
        while (b >= 0)
        {
            if (a >= 0 && entries[a].Key > _lifted[b].Key) entries[w--] = entries[a--];
            else entries[w--] = _lifted[b--];
        }
        _entryCount = kept + lifted;
    }

    private void EnsureScratch()
    {
        if (_scratch.Length < _entries.Length) _scratch = new CellEntry[_entries.Length];
    }

    private void SweepCells()
    {
        var entries = _entries;
        int n = _entryCount;
        int next = 0;
        for (int k = 0; k < n; k++)
        {
            ref var a = ref entries[k];
            long rowEnd = a.Key + 1;
            for (int j = k + 1; j < n && entries[j].Key <= rowEnd; j++) Test(ref a, ref entries[j]);

            // The next row's three cells; their start only moves forward as k does.
            long from = a.Key + (1L << 32) - 1, to = a.Key + (1L << 32) + 1;
            while (next < n && entries[next].Key < from) next++;
            for (int j = next; j < n && entries[j].Key <= to; j++) Test(ref a, ref entries[j]);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Test(ref CellEntry a, ref CellEntry b)
    {
        // Complemented slots have no body: both negative means neither side carries one. The tests are all
        // made and then joined, so the one branch left is the rare "boxes meet" and rarely mispredicted.
        bool meet = ((a.Slot & b.Slot) >= 0) & !(a.MinX > b.MaxX) & !(b.MinX > a.MaxX) & !(a.MinY > b.MaxY) & !(b.MinY > a.MaxY);
        if (meet) AddUnlessOversized(ref a, ref b);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AddUnlessOversized(ref CellEntry a, ref CellEntry b)
    {
        int sa = a.Slot < 0 ? ~a.Slot : a.Slot, sb = b.Slot < 0 ? ~b.Slot : b.Slot;
        // A pair with an oversized side is left to the test against all.
        if (_isOversized[sa] || _isOversized[sb]) return;
        AddPair(sa, sb);
    }

    private void TestOversized()
    {
        for (int i = 0; i < _oversizedCount; i++)
        {
            ref var a = ref _entries[_oversized[i]];
            int sa = a.Slot < 0 ? ~a.Slot : a.Slot;
            for (int k = 0; k < _entryCount; k++)
            {
                ref var b = ref _entries[k];
                int sb = b.Slot < 0 ? ~b.Slot : b.Slot;
                if (sb == sa || (_isOversized[sb] && sb < sa) || (a.Slot & b.Slot) < 0) continue;
                if (a.MinX > b.MaxX || b.MinX > a.MaxX || a.MinY > b.MaxY || b.MinY > a.MaxY) continue;
                AddPair(sa, sb);
            }
        }
    }

    /// <summary>Slots sorted at the last step whose boxes meet the given box, each once.</summary>
    public ReadOnlySpan<int> Query(float minX, float minY, float maxX, float maxY)
    {
        int found = 0;
        if (!(minX <= maxX && minY <= maxY)) return ReadOnlySpan<int>.Empty;
        // A box whose low corner lies up to one cell before the query can still reach into it.
        int x0 = CellOf(minX) - 1, x1 = CellOf(maxX), y0 = CellOf(minY) - 1, y1 = CellOf(maxY);
        if ((long)(y1 - y0 + 1) > _entryCount)
        {
            for (int k = 0; k < _entryCount; k++)
            {
                if (!IsOversized(k)) Consider(k, minX, minY, maxX, maxY, ref found);
            }
        }
        else
        {
            for (int cy = y0; cy <= y1; cy++)
            {
                long to = KeyOf(x1, cy);
                for (int k = LowerBound(KeyOf(x0, cy)); k < _entryCount && _entries[k].Key <= to; k++)
                {
                    if (!IsOversized(k)) Consider(k, minX, minY, maxX, maxY, ref found);
                }
            }
        }
        for (int i = 0; i < _oversizedCount; i++) Consider(_oversized[i], minX, minY, maxX, maxY, ref found);
        return new ReadOnlySpan<int>(_found, 0, found);
    }

    private bool IsOversized(int k)
    {
        int slot = _entries[k].Slot;
        return _isOversized[slot < 0 ? ~slot : slot];
    }

    private void Consider(int k, float minX, float minY, float maxX, float maxY, ref int found)
    {
        ref var e = ref _entries[k];
        if (e.MinX > maxX || e.MaxX < minX || e.MinY > maxY || e.MaxY < minY) return;
        if (found == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        _found[found++] = e.Slot < 0 ? ~e.Slot : e.Slot;
    }

    private int LowerBound(long key)
    {
        int lo = 0, hi = _entryCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_entries[mid].Key < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private int CellOf(float v) => (int)MathF.Floor(v * _inverseCell);

    /// <summary>Row-major order: the row in the high half, the column (offset to be unsigned) in the low half.</summary>
    private static long KeyOf(int cx, int cy) => ((long)cy << 32) | (uint)(cx ^ int.MinValue);

    private static int[] CreateEntryIndex(int size)
    {
        var index = new int[size];
        Array.Fill(index, -1);
        return index;
    }

    /// <summary>
    /// Sorts the pairs, found in grid order, into slot order: the narrow phase then walks the lower slots' shapes
    /// forward through memory, and the contacts it makes come out already sorted. A few pairs take the runtime's
    /// sort; more are sorted by their bytes (each pass linear, without comparisons to mispredict), skipping the
    /// bytes above the highest slot and any byte all pairs share.
    /// </summary>
    private void SortPairs()
    {
        int n = _pairCount;
        if (n < 32)
        {
            Array.Sort(_pairs, 0, n);
            return;
        }
        if (_pairScratch.Length < n) _pairScratch = new long[_pairs.Length];
        Span<int> counts = stackalloc int[256];
        long[] from = _pairs, to = _pairScratch;
        for (int half = 0; half < 64; half += 32)
        {
            for (int shift = half; shift < half + _slotBits; shift += 8)
            {
                counts.Clear();
                for (int i = 0; i < n; i++) counts[(int)(from[i] >> shift) & 255]++;
                if (counts[(int)(from[0] >> shift) & 255] == n) continue;
                int sum = 0;
                for (int d = 0; d < 256; d++)
                {
                    int c = counts[d];
                    counts[d] = sum;
                    sum += c;
                }
                for (int i = 0; i < n; i++)
                {
                    long key = from[i];
                    to[counts[(int)(key >> shift) & 255]++] = key;
                }
                (from, to) = (to, from);
            }
        }
        if (!ReferenceEquals(from, _pairs)) (_pairs, _pairScratch) = (_pairScratch, _pairs);
    }

    private void AddPair(int a, int b)
    {
        if (_pairCount == _pairs.Length)
        {
            Array.Resize(ref _pairs, _pairs.Length * 2);
            _pairScratch = new long[_pairs.Length];
        }
        _pairs[_pairCount++] = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    }
}
