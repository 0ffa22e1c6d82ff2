/*
 * Works out by reflection which engine hooks a component type overrides, and caches the answer per
 * type, so Lifecycle can list a component just for the phases it takes part in.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Domeworks.Engine;

/// <summary>Which per-frame hooks a component type overrides, so the loop only visits those that do work.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    FocusLost = 8,
    /// <summary>
    /// One bit covers the enter, stay and exit hooks; overriding any of them sets it.
    /// </summary>
    Trigger = 16,
}

internal static class ComponentHooksExtensions
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.Update))) hooks |= ComponentHooks.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(type, nameof(Component.OnApplicationFocusLost))) hooks |= ComponentHooks.FocusLost;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) ||
            Overrides(type, nameof(Component.OnTriggerExit))) hooks |= ComponentHooks.Trigger;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs from the type up to, but not including, Component, so a hook overridden in an
        // intermediate base class counts too.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition must be Component's own method; one that merely has the same
            // name, such as a method declared with new, doesn't count.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }

        return false;
    }
}
