using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.Physics;

/// <summary>
/// The world's 2D physics: integrates bodies and reports trigger contacts.
/// Each step moves every live body by its velocity, recomputes every live collider's world shape from its
/// transform, finds overlapping pairs (at least one side carrying a body, never two colliders of one body)
/// and compares them with the last step's. Contacts that ended are delivered first, then those that began,
/// each in order of (lower collider slot, higher collider slot); within a pair the lower slot's side hears
/// first. A side hears on its collider's object and, when different, on its body's object.
/// </summary>
public sealed class Physics2D
{
    private const float DegreesToRadians = MathF.PI / 180f;

    // How many bodies (or collider slots) ahead a step asks for their objects and transforms: a crowd's lie far
    // apart in memory, and each would otherwise be a wait of its own.
    private const int LoadAhead = 16;

    private readonly World _world;
    private Rigidbody2D[] _bodies = new Rigidbody2D[64];
    private Transform[] _bodyTransforms = new Transform[64];
    private int _bodyCount;

    // An object's transform never changes; holding it here saves a hop through the object every step.
    private Collider2D?[] _colliders = new Collider2D?[64];
    private Transform?[] _colliderTransforms = new Transform?[64];
    private Rigidbody2D?[] _bodyOf = new Rigidbody2D?[64];
    private bool[] _live = new bool[64];
    private bool[] _shaped = new bool[64];
    private bool[] _hasBody = new bool[64];
    private int _slotCount;
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private readonly List<int> _dormantSlots = new();
    private int _colliderCount;

    private readonly WorldShapes _shapes = new();
    private readonly SortedGrid _grid = new();
    private readonly ContactTracker _contacts = new();

    internal Physics2D(World world) => _world = world;

    /// <summary>Live colliders.</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Live bodies.</summary>
    public int BodyCount => _bodyCount;

    /// <summary>Pairs of colliders overlapping as of the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>
    /// Collects the live colliders whose shape, as of the last physics step, touches a circle; colliders that
    /// came to life since are found from the next step on. Clears <paramref name="results"/> first; no garbage.
    /// </summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        var candidates = _grid.Query(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius);
        for (int i = 0; i < candidates.Length; i++)
        {
            int s = candidates[i];
            if (s >= _slotCount || !_shaped[s] || !_live[s]) continue;
            if (ShapeOverlap.CircleTouches(_shapes, s, centre, radius)) results.Add(_colliders[s]!);
        }
        return results.Count;
    }

    // ---------- membership ----------

    internal void Add(Rigidbody2D body)
    {
        if (body.BodySlot >= 0) return;
        if (_bodyCount == _bodies.Length)
        {
            Array.Resize(ref _bodies, _bodies.Length * 2);
            Array.Resize(ref _bodyTransforms, _bodies.Length);
        }
        body.BodySlot = _bodyCount;
        _bodyTransforms[_bodyCount] = body.Transform;
        _bodies[_bodyCount++] = body;
        ForgetBodies(body.GameObject);
    }

    internal void Remove(Rigidbody2D body)
    {
        int slot = body.BodySlot;
        if (slot < 0) return;
        var last = _bodies[--_bodyCount];
        _bodies[slot] = last;
        _bodyTransforms[slot] = _bodyTransforms[_bodyCount];
        last.BodySlot = slot;
        _bodies[_bodyCount] = null!;
        _bodyTransforms[_bodyCount] = null!;
        body.BodySlot = -1;
        ForgetBodies(body.GameObject);
    }

    internal void Add(Collider2D collider)
    {
        if (collider.ColliderSlot >= 0) return;
        int slot = _freeCount > 0 ? _freeSlots[--_freeCount] : _slotCount++;
        EnsureSlots(_slotCount);
        _colliders[slot] = collider;
        _colliderTransforms[slot] = collider.Transform;
        _live[slot] = true;
        _shaped[slot] = false;
        collider.ColliderSlot = slot;
        _colliderCount++;
    }

    /// <summary>A dormant collider keeps its slot until the step after next has forgotten its pairs.</summary>
    internal void Remove(Collider2D collider)
    {
        int slot = collider.ColliderSlot;
        if (slot < 0) return;
        _live[slot] = false;
        _shaped[slot] = false;
        _dormantSlots.Add(slot);
        collider.ColliderSlot = -1;
        _colliderCount--;
    }

    private void EnsureSlots(int count)
    {
        if (_colliders.Length >= count) return;
        int size = Math.Max(count, _colliders.Length * 2);
        Array.Resize(ref _colliders, size);
        Array.Resize(ref _colliderTransforms, size);
        Array.Resize(ref _bodyOf, size);
        Array.Resize(ref _live, size);
        Array.Resize(ref _shaped, size);
        Array.Resize(ref _hasBody, size);
        // Every slot may go dormant and be freed in one step.
        if (_freeSlots.Length < size) Array.Resize(ref _freeSlots, size);
        if (_dormantSlots.Capacity < size) _dormantSlots.Capacity = size;
        // Room for the contacts such a crowd makes, grown now while colliders are added rather than in some
        // later step that reaches a new peak of contacts.
        _contacts.Reserve(size);
    }

    /// <summary>A body came or went: the colliders below it look for their body again.</summary>
    private static void ForgetBodies(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider2D c) c.BodyKnown = false;
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) ForgetBodies(children[i].GameObject);
    }

    // ---------- the step ----------

    internal void Step(float dt)
    {
        Integrate(dt);
        int dormantBefore = _dormantSlots.Count;
        ComputeShapes();
        FindContacts();
        try
        {
            Deliver();
        }
        finally
        {
            ReleaseSlots(dormantBefore);
        }
    }

    private void Integrate(float dt)
    {
        for (int i = 0; i < _bodyCount; i++)
        {
            if (MemoryHint.Available && i + LoadAhead < _bodyCount)
            {
                MemoryHint.Prefetch(_bodies[i + LoadAhead]);
                MemoryHint.Prefetch(_bodyTransforms[i + LoadAhead]);
            }
            var body = _bodies[i];
            var t = _bodyTransforms[i];
            var v = body.Velocity;
            if (v != Vector2.Zero)
            {
                if (t.Parent is null)
                {
                    var p = t.LocalPosition;
                    t.LocalPosition = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
                }
                else
                {
                    var p = t.Position;
                    t.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
                }
            }
            float w = body.AngularVelocity;
            if (w != 0f && !body.FreezeRotation)
            {
                // Turning about world z in front of the present rotation keeps any bank of the object.
                var turn = DeterministicGeometry.AxisAngle(Vector3.UnitZ, w * dt * DegreesToRadians);
                if (t.Parent is null) t.LocalRotation = DeterministicGeometry.Multiply(turn, t.LocalRotation);
                else t.Rotation = DeterministicGeometry.Multiply(turn, t.Rotation);
            }
        }
    }

    private void ComputeShapes()
    {
        _shapes.BeginStep(_slotCount);
        _grid.BeginStep(_slotCount);
        for (int s = 0; s < _slotCount; s++)
        {
            if (MemoryHint.Available && s + LoadAhead < _slotCount)
            {
                MemoryHint.Prefetch(_colliders[s + LoadAhead]);
                MemoryHint.Prefetch(_colliderTransforms[s + LoadAhead]);
                // A polygon's corners are a hop further; its collider, asked for earlier, has arrived by now.
                if (_colliders[s + LoadAhead / 2] is PolygonCollider2D polygon) polygon.PrefetchShapeData();
            }
            if (!_live[s]) continue;
            var c = _colliders[s]!;
            var body = c.AttachedRigidbody;
            // Storing an object into an array reads the object's type first; most steps it is the same body.
            if (!ReferenceEquals(_bodyOf[s], body)) _bodyOf[s] = body;
            _hasBody[s] = body is not null;
            c.WriteWorldShape(_shapes, s, Affine2.Of(_colliderTransforms[s]!));
            _shaped[s] = true;
            ref var box = ref _shapes.Slot(s);
            if (box.Kind != WorldShapeKind.Empty) _grid.Place(s, in box, _hasBody[s]);
        }
    }

    private void FindContacts()
    {
        _grid.FindPairs();
        _contacts.BeginStep();
        var pairs = _grid.Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (MemoryHint.Available) PrefetchPairs(pairs, i);
            long key = pairs[i];
            int a = ContactTracker.LowOf(key), b = ContactTracker.HighOf(key);
            var body = _bodyOf[a];
            if (body is not null && ReferenceEquals(body, _bodyOf[b])) continue;
            if (ShapeOverlap.Overlaps(_shapes, a, b)) _contacts.Add(key);
        }
        _contacts.Merge();
    }

    /// <summary>Asks for the higher slot's shape of the pairs a few ahead, a hop of its chain nearer each turn.</summary>
    private void PrefetchPairs(ReadOnlySpan<long> pairs, int i)
    {
        if (i + 8 < pairs.Length) _shapes.PrefetchForTest(ContactTracker.HighOf(pairs[i + 8]), 0);
        if (i + 4 < pairs.Length) _shapes.PrefetchForTest(ContactTracker.HighOf(pairs[i + 4]), 1);
        if (i + 2 < pairs.Length) _shapes.PrefetchForTest(ContactTracker.HighOf(pairs[i + 2]), 2);
    }

    private void Deliver()
    {
        for (int i = 0; i < _contacts.EndedCount; i++)
        {
            if (MemoryHint.Available) PrefetchDelivery(i, _contacts.EndedCount, ended: true);
            long key = _contacts.EndedKey(i);
            byte heard = _contacts.EndedHeard(i);
            int a = ContactTracker.LowOf(key), b = ContactTracker.HighOf(key);
            // Only a side that heard the beginning and is still live hears the end.
            if ((heard & ContactTracker.LowSide) != 0 && _live[a]) Send(a, b, enter: false);
            if ((heard & ContactTracker.HighSide) != 0 && _live[b]) Send(b, a, enter: false);
        }
        for (int i = 0; i < _contacts.BeganCount; i++)
        {
            if (MemoryHint.Available) PrefetchDelivery(i, _contacts.BeganCount, ended: false);
            long key = _contacts.BeganKey(i);
            int a = ContactTracker.LowOf(key), b = ContactTracker.HighOf(key);
            // Both sides must be live when this pair's turn comes; then each side that is still live hears
            // it, even when the other switched itself off in its own callback (a missile that explodes).
            if (!_live[a] || !_live[b]) continue;
            _contacts.MarkHeard(i, ContactTracker.LowSide);
            Send(a, b, enter: true);
            if (!_live[b]) continue;
            _contacts.MarkHeard(i, ContactTracker.HighSide);
            Send(b, a, enter: true);
        }
    }

    /// <summary>
    /// Asks for the colliders of the contacts a few ahead, and for the objects they are on a little later, when
    /// the colliders have arrived: each delivery reaches both, wherever they lie.
    /// </summary>
    private void PrefetchDelivery(int i, int count, bool ended)
    {
        if (i + 8 < count)
        {
            long key = ended ? _contacts.EndedKey(i + 8) : _contacts.BeganKey(i + 8);
            MemoryHint.Prefetch(_colliders[ContactTracker.LowOf(key)]);
            MemoryHint.Prefetch(_colliders[ContactTracker.HighOf(key)]);
        }
        if (i + 4 < count)
        {
            long key = ended ? _contacts.EndedKey(i + 4) : _contacts.BeganKey(i + 4);
            MemoryHint.Prefetch(_colliders[ContactTracker.LowOf(key)]?.GameObject);
            MemoryHint.Prefetch(_colliders[ContactTracker.HighOf(key)]?.GameObject);
        }
    }

    /// <summary>Delivers one side of a contact: to the collider's object, then to its body's object if that differs.</summary>
    private void Send(int receiver, int other, bool enter)
    {
        var collider = _colliders[receiver]!;
        var otherCollider = _colliders[other]!;
        var go = collider.GameObject;
        _world.SendTrigger(go, otherCollider, enter);
        var body = _bodyOf[receiver];
        if (body is null || ReferenceEquals(body.GameObject, go)) return;
        if (!_live[receiver]) return;
        _world.SendTrigger(body.GameObject, otherCollider, enter);
    }

    /// <summary>Frees the slots that were dormant before this step: no kept pair refers to them any more.</summary>
    private void ReleaseSlots(int count)
    {
        for (int i = 0; i < count; i++)
        {
            int slot = _dormantSlots[i];
            _colliders[slot] = null;
            _colliderTransforms[slot] = null;
            _bodyOf[slot] = null;
            _hasBody[slot] = false;
            if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
            _freeSlots[_freeCount++] = slot;
        }
        _dormantSlots.RemoveRange(0, count);
    }
}
