/*
 * Finds by reflection which callbacks a component type overrides and keeps the answer per type.
 * Component.TypeInfo fetches it through For, and GameObject reads the trigger flags to build its
 * listener lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Contrail.Engine.Core;

/// <summary>Which callbacks a component type really implements, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.Update));
        HasLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate));
        HasTriggerEnter = Overrides(type, nameof(Component.OnTriggerEnter2D));
        HasTriggerExit = Overrides(type, nameof(Component.OnTriggerExit2D));
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasTriggerEnter { get; }
    public bool HasTriggerExit { get; }

    /// <summary>
    /// Threads racing on a new type may each build an entry, but one is kept and returned to all.
    /// </summary>
    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from a class between this type and Component counts too; only
        // Component's own empty method gives false.
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
