// The copy rules follow the serialisation markers game code already uses ([Serializable], [NonSerialized]).
#pragma warning disable SYSLIB0050
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Contrail.Engine.Assets;

namespace Contrail.Engine.Core;

/// <summary>
/// Deep copies of object hierarchies. Component fields are copied; references into the copied hierarchy are
/// redirected to the copy; lists, arrays and [Serializable] data classes are copied; assets, strings and
/// outside references are shared; [NonSerialized] fields and delegates keep what the new component starts with.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Plans are keyed by a component's runtime type and hold for the life of the process, as a
    /// type's fields don't change. If two threads ask for a new type at once, both may build its
    /// plan, but they come out alike and one is kept.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    /// <summary>
    /// A kind is chosen from the declared type of a field or element, not from the value in it: a
    /// List&lt;int&gt; held in a field declared as object counts as Reference, so both copies share
    /// it.
    /// </summary>
    private enum FieldKind
    {
        Value,
        Shared,
        Reference,
        List,
        Array,
        Data,
    }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    /// <summary>
    /// Works in three passes. All objects and components must be in the map before the first field
    /// is copied, or a field pointing to a later sibling would keep the original; attaching comes
    /// last, once the fields hold their copied values.
    /// </summary>
    public static GameObject Copy(World world, GameObject original, Transform? parent)
    {
        // Compares by identity, so two data objects that are equal but separate stay separate in
        // the copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneObjects(world, original, parent, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        foreach (var (from, to) in pairs) ((GameObject)map[from.GameObject]).AttachComponentRaw(to);
        return root;
    }

    /// <summary>
    /// Goes parent first, then children in order, so pairs lists the components in that order too.
    /// The root's parent may lie outside the copied hierarchy and is not added to the map.
    /// </summary>
    private static GameObject CloneObjects(World world, GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var copy = world.CreateObject(src.Name, parent);
        if (!world.IsSuspended) throw new InvalidOperationException("copies are made while the world is suspended");
        copy.Tag = src.Tag;
        copy.SetActiveRaw(src.ActiveSelf);
        var t = copy.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = t;
        foreach (var c in src.Components)
        {
            // The constructor runs here, and that is where fields skipped by PlanFor get their
            // starting values. It may be non-public but must take no parameters.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = nc;
            pairs.Add((c, nc));
        }
        // Components are attached after the children exist so the copy is complete before anything awakes.
        foreach (var child in src.Transform.Children) CloneObjects(world, child.GameObject, t, map, pairs);
        return copy;
    }

    /// <summary>
    /// Both objects have the same type. A null in the original overwrites whatever the constructor
    /// put in the copy.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(from.GetType()))
        {
            var value = plan.Field.GetValue(from);
            plan.Field.SetValue(to, Convert(value, plan.Kind, map));
        }
    }

    private static object? Convert(object? value, FieldKind kind, Dictionary<object, object> map)
    {
        if (value is null) return null;
        switch (kind)
        {
            case FieldKind.Value:
            case FieldKind.Shared:
                return value;
            case FieldKind.Reference:
                // A component's reference to its own Transform becomes the copy's Transform; a
                // reference to an object elsewhere in the scene isn't in the map and stays as it
                // is.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case FieldKind.Array:
            {
                var arr = (Array)value;
                // Elements are converted one by one by the element type: an array of Transforms is
                // redirected entry by entry, while int elements are simply carried over. Arrays
                // and lists are not entered in the map, so two fields holding the same one end up
                // with a copy each.
                var elementKind = KindOf(arr.GetType().GetElementType()!);
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Convert(arr.GetValue(i), elementKind, map), i);
                return copy;
            }
            case FieldKind.List:
            {
                var list = (IList)value;
                var type = value.GetType();
                var elementKind = KindOf(type.GetGenericArguments()[0]);
                // The count selects the constructor that takes a capacity, so the new list starts
                // empty and Add fills it in order.
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                foreach (var item in list) copy.Add(Convert(item, elementKind, map));
                return copy;
            }
            case FieldKind.Data:
            {
                // A data object reached twice in one Copy yields one copy, so sharing is kept.
                if (map.TryGetValue(value, out var done)) return done;
                var copy = RuntimeHelpers.GetUninitializedObject(value.GetType());
                // Must be entered before its fields are copied, or cycles would never end: if A
                // points to B and B back to A, copying B finds the copy of A here.
                map[value] = copy;
                CopyAllFields(value, copy, map);
                return copy;
            }
        }
        return value;
    }

    /// <summary>
    /// The target was made without running a constructor, so no field may be left out:
    /// [NonSerialized] ones, skipped for components, are carried over here as shared values.
    /// </summary>
    private static void CopyAllFields(object from, object to, Dictionary<object, object> map)
    {
        // Each base type is visited by itself, because reflection on a derived type doesn't return
        // the private fields of its bases.
        for (var t = from.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                f.SetValue(to, Convert(f.GetValue(from), f.Attributes.HasFlag(FieldAttributes.NotSerialized) ? FieldKind.Shared : KindOf(f.FieldType), map));
            }
        }
    }

    private static FieldPlan[] PlanFor(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var plans = new List<FieldPlan>();
        // Stops short of Component, so engine state such as Live and the update slots is not taken
        // from the original.
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.Attributes.HasFlag(FieldAttributes.NotSerialized)) continue;
                // Subscribers of the original are therefore not called by the copy.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                plans.Add(new FieldPlan(f, KindOf(f.FieldType)));
            }
        }
        return plans.ToArray();
    });

    /// <summary>
    /// The order of the tests matters. Arrays and List&lt;&gt; are themselves marked serialisable,
    /// so they must be caught before the Data test, or their internals would be copied field by
    /// field.
    /// </summary>
    private static FieldKind KindOf(Type type)
    {
        if (type.IsValueType || type == typeof(string)) return FieldKind.Value;
        if (typeof(IAsset).IsAssignableFrom(type)) return FieldKind.Shared;
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return FieldKind.Reference;
        if (type.IsArray) return FieldKind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        // The declared type says too little about the content, so the value is only redirected if
        // it is in the map and otherwise shared.
        if (type == typeof(object) || type.IsInterface || type.IsAbstract) return FieldKind.Reference;
        if (type.Attributes.HasFlag(TypeAttributes.Serializable) && !typeof(Delegate).IsAssignableFrom(type)) return FieldKind.Data;
        return FieldKind.Shared;
    }
}
