/*
 * Finds by reflection which per-step callbacks a component class overrides, and its execution
 * order, so that Engine.Register adds a component only to the lists whose callback it implements.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skyward.Platform.Core;

/// <summary>Which per-step callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> s_cache = new();

    public bool HasFixedUpdate { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasOnGui { get; private init; }
    /// <summary>
    /// Zero without the attribute; ComponentList runs lower values first.
    /// </summary>
    public int Order { get; private init; }

    public static ComponentTypeInfo Of(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTypeInfo
    {
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
        HasUpdate = Overrides(t, nameof(Component.Update)),
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
        HasOnGui = Overrides(t, nameof(Component.OnGUI)),
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that merely hides the callback with new fails the base definition test, and an
        // inherited empty callback fails the last one. An override in an intermediate base class
        // counts.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
