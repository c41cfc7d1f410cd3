/*
 * Stores placement relative to the parent and works out world values on demand by going up the
 * parent chain; nothing is cached, so a world read costs more the deeper the object lies. World
 * setters turn the value back into a local one through the parent. Parent and the parent's child
 * list are two ends of one link and must change together, which SetParent and SetParentRaw both
 * do. SetParent also checks for cycles and lets the World update its roots and live states, while
 * the raw form changes the link alone.
 */
using System.Numerics;
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent, with ordered children.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the list itself, not a snapshot: reparenting or destroying a child changes it under
    /// a running loop.
    /// </summary>
    internal List<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on every write, so repeated turns don't let the length drift.
        set => _localRotation = DeterministicGeometry.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : DeterministicGeometry.TransformPoint(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                _localPosition = value;
                return;
            }
            // With a parent at (10, 0, 0) scaled by 2 and not rotated, setting x to 14 stores a
            // local x of 2, since 2 * 2 + 10 = 14.
            DeterministicGeometry.InvertAffine(Parent.LocalToWorld, out var inv);
            _localPosition = DeterministicGeometry.TransformPoint(value, inv);
        }
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : DeterministicGeometry.Normalize(DeterministicGeometry.Multiply(Parent.Rotation, _localRotation));
        // Undoes the parent's rotation on the left, matching the getter's order: under a parent
        // turned 90 degrees about z, asking for 120 stores 30.
        set => LocalRotation = Parent is null ? value : DeterministicGeometry.Multiply(DeterministicGeometry.Inverse(Parent.Rotation), value);
    }

    /// <summary>The world rotation about z in degrees, counter-clockwise positive, for objects turned only in the plane.</summary>
    public float RotationZ
    {
        get => ZAngleOf(Rotation);
        // Replaces the whole world rotation, so any tilt about x or y is lost.
        set => Rotation = DeterministicGeometry.AxisAngle(Vector3.UnitZ, value * DeterministicMath.DegreesToRadians);
    }

    /// <summary>The object's own +y axis in world space: the heading of things that fly nose first.</summary>
    public Vector3 Up => DeterministicGeometry.Rotate(Vector3.UnitY, Rotation);

    public Vector3 Right => DeterministicGeometry.Rotate(Vector3.UnitX, Rotation);

    public Vector3 Forward => DeterministicGeometry.Rotate(Vector3.UnitZ, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = DeterministicGeometry.Compose(_localScale, _localRotation, _localPosition);
            // With row vectors the local matrix comes first and the parent's second; the recursion
            // ends at the root.
            return Parent is null ? local : DeterministicGeometry.Multiply(local, Parent.LocalToWorld);
        }
    }

    public Vector2 Position2D
    {
        get
        {
            var p = Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this transform under a new parent (or to the root), keeping its world placement when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = false)
    {
        // Leaves the child's place among its siblings unchanged; a real move puts it last.
        if (parent == Parent) return;
        // Runs before anything changes. With A above B above C, moving A under C walks C, B, A and
        // throws.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        if (keepWorldPlacement)
        {
            // Read while the old parent is still linked, since both values depend on it.
            worldPos = Position;
            worldRot = Rotation;
        }
        // Taken before the link changes, so AfterReparent can tell whether the move switched the
        // object on or off.
        bool wasActive = GameObject.ActiveInHierarchy;
        var oldParent = Parent;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        GameObject.World.AfterReparent(GameObject, oldParent, wasActive);
        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        GameObject.OnHierarchyChanged();
    }

    /// <summary>
    /// Callers must look after the root list and live states themselves, as CreateObject and
    /// DestroyNow do, and must not create a cycle.
    /// </summary>
    internal void SetParentRaw(Transform? parent)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in child order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }

    /// <summary>
    /// Also true for the transform itself, as the walk starts there.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other) return true;
        }
        return false;
    }

    public static float ZAngleOf(Quaternion q)
    {
        var up = DeterministicGeometry.Rotate(Vector3.UnitY, q);
        // Angle of +y around z, measured from +y; independent of any bank about the nose axis.
        if (up.X * up.X + up.Y * up.Y < 1e-12f)
        {
            // Here +y points almost straight along z (its length in the plane is below 1e-6) and
            // has no usable heading, so the angle of +x is taken instead.
            var right = DeterministicGeometry.Rotate(Vector3.UnitX, q);
            return DeterministicMath.Atan2(right.Y, right.X) * DeterministicMath.RadiansToDegrees;
        }
        // A turn by a moves +y to (-sin a, cos a), hence the swapped arguments: at 90 degrees it
        // is (-1, 0), and Atan2(1, 0) gives 90.
        return DeterministicMath.Atan2(-up.X, up.Y) * DeterministicMath.RadiansToDegrees;
    }
}
