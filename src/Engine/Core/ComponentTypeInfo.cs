/*
 * Finds by reflection which lifecycle methods a component type overrides and keeps the answer per
 * type, so Lifecycle.Register can put a component only into the step lists it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vornhal.Engine;

/// <summary>Which lifecycle calls a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasCollision, HasTrigger;

    ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.OnLateUpdate));
        HasFixedUpdate = Overrides(t, nameof(Component.OnFixedUpdate));
        HasCollision = Overrides(t, nameof(Component.OnCollision));
        HasTrigger = Overrides(t, nameof(Component.OnTrigger));
    }

    public static ComponentTypeInfo For(Type t) => cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    static bool Overrides(Type t, string name)
    {
        // Looks at one class at a time, stopping before Component itself, whose own declarations
        // do not count. The base definition check accepts a real override but not an unrelated
        // method that hides the name with new.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            var m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
