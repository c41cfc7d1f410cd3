namespace Contrail.Engine.Physics;

/// <summary>
/// The pairs that overlap, kept sorted by (lower slot, higher slot) from one step to the next. Merging the
/// new step's pairs with the last step's gives the contacts that began and those that ended, both in that
/// stable order. Each kept pair remembers which of its sides heard the beginning, so only those hear the end.
/// </summary>
internal sealed class ContactTracker
{
    public const byte LowSide = 1;
    public const byte HighSide = 2;

    static ContactTracker()
    {
        // The runtime makes its sorter for a type on the first sort of two or more items; make it now, not in
        // the first step that finds two contacts.
        Span<long> two = stackalloc long[] { 1, 0 };
        two.Sort();
    }

    private long[] _previous = new long[256];
    private byte[] _previousHeard = new byte[256];
    private int _previousCount;
    private long[] _current = new long[256];
    private byte[] _currentHeard = new byte[256];
    private int _currentCount;
    private int[] _began = new int[64];
    private int _beganCount;
    private long[] _ended = new long[64];
    private byte[] _endedHeard = new byte[64];
    private int _endedCount;

    /// <summary>Pairs overlapping as of the last merge.</summary>
    public int Count => _previousCount;

    public int BeganCount => _beganCount;

    public int EndedCount => _endedCount;

    public static long KeyOf(int low, int high) => ((long)low << 32) | (uint)high;

    public static int LowOf(long key) => (int)(key >> 32);

    public static int HighOf(long key) => (int)(uint)key;

    public void BeginStep() => _currentCount = 0;

    /// <summary>Makes room, without losing what is held, for the contacts of <paramref name="colliders"/>
    /// colliders: two contacts each, and as many beginnings and ends in one step as colliders.</summary>
    public void Reserve(int colliders)
    {
        int contacts = 2 * colliders;
        if (_previous.Length < contacts)
        {
            Array.Resize(ref _previous, contacts);
            Array.Resize(ref _previousHeard, contacts);
        }
        if (_current.Length < contacts)
        {
            Array.Resize(ref _current, contacts);
            Array.Resize(ref _currentHeard, contacts);
        }
        if (_began.Length < colliders) Array.Resize(ref _began, colliders);
        if (_ended.Length < colliders)
        {
            Array.Resize(ref _ended, colliders);
            Array.Resize(ref _endedHeard, colliders);
        }
    }

    public void Add(long key)
    {
        if (_currentCount == _current.Length)
        {
            Array.Resize(ref _current, _current.Length * 2);
            Array.Resize(ref _currentHeard, _current.Length);
        }
        _current[_currentCount++] = key;
    }

    /// <summary>Sorts this step's pairs, compares them with the last step's, and makes them the pairs kept.</summary>
    public void Merge()
    {
        // They come from the narrow phase in order as a rule; a sort is left for any that do not.
        if (!IsSorted(_current, _currentCount)) _current.AsSpan(0, _currentCount).Sort();
        int unique = 0;
        for (int i = 0; i < _currentCount; i++)
        {
            if (unique == 0 || _current[i] != _current[unique - 1]) _current[unique++] = _current[i];
        }
        _currentCount = unique;
        _beganCount = 0;
        _endedCount = 0;
        int p = 0, c = 0;
        while (p < _previousCount || c < _currentCount)
        {
            if (c == _currentCount || (p < _previousCount && _previous[p] < _current[c]))
            {
                AddEnded(_previous[p], _previousHeard[p]);
                p++;
            }
            else if (p == _previousCount || _current[c] < _previous[p])
            {
                _currentHeard[c] = 0;
                AddBegan(c);
                c++;
            }
            else
            {
                _currentHeard[c] = _previousHeard[p];
                p++;
                c++;
            }
        }
        (_previous, _current) = (_current, _previous);
        (_previousHeard, _currentHeard) = (_currentHeard, _previousHeard);
        _previousCount = _currentCount;
        _currentCount = 0;
    }

    private static bool IsSorted(long[] keys, int count)
    {
        for (int i = 1; i < count; i++)
        {
            if (keys[i - 1] > keys[i]) return false;
        }
        return true;
    }

    public long BeganKey(int i) => _previous[_began[i]];

    /// <summary>Records which sides heard a contact that began, so that only they hear it end.</summary>
    public void MarkHeard(int i, byte sides) => _previousHeard[_began[i]] |= sides;

    public long EndedKey(int i) => _ended[i];

    public byte EndedHeard(int i) => _endedHeard[i];

    private void AddBegan(int index)
    {
        if (_beganCount == _began.Length) Array.Resize(ref _began, _began.Length * 2);
        _began[_beganCount++] = index;
    }

    private void AddEnded(long key, byte heard)
    {
        if (_endedCount == _ended.Length)
        {
            Array.Resize(ref _ended, _ended.Length * 2);
            Array.Resize(ref _endedHeard, _ended.Length);
        }
        _ended[_endedCount] = key;
        _endedHeard[_endedCount++] = heard;
    }
}
