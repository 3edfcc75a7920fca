/*
 * Uses reflection to learn which notifications a component type overrides and to find
 * parameterless methods by name. Component.BindInternal stores the per-type result on each
 * component. Both kinds of answer stay in static concurrent dictionaries, shared by all
 * applications in the process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hedgerow.Engine.Core;

/// <summary>Which notifications a component type overrides, looked up once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public readonly bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasStart, HasCollision;

    private ComponentTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        HasStart = Overrides(t, nameof(Component.Start));
        HasCollision = Overrides(t, nameof(Component.OnCollisionEnter));
    }

    public static ComponentTypeInfo For(Type t) => Cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    private static bool Overrides(Type t, string name)
    {
        // Stops before Component, whose own empty virtual methods would otherwise make every flag
        // true.
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that merely hides the notification with "new" has itself as base
            // definition, so it doesn't count.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    /// <summary>
    /// A failed lookup is cached as null too, so a missing name isn't searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>A parameterless instance method by name, searched up the type chain (private ones included).</summary>
    public static MethodInfo? FindMethod(Type t, string name) => Methods.GetOrAdd((t, name), static key =>
    {
        for (var type = key.Item1; type != null; type = type.BaseType)
        {
            // DeclaredOnly at each level finds private methods of base types, which a lookup on
            // the derived type omits; the most derived match wins.
            var m = type.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m != null) return m;
        }
        return null;
    });
}
