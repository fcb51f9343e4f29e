/*
 * Finds by reflection which of five hooks a component type overrides and caches the answer per
 * type as combined flags, so the lookup cost isn't paid again for each component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Huntlands.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop only calls those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Pause = 8,
    Quit = 16,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, which is harmless because the result
    /// depends on the type alone.
    /// </summary>
    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnFrame)))
            hooks |= ComponentHooks.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame)))
            hooks |= ComponentHooks.LateFrame;
        if (Overrides(type, nameof(Component.OnPhysicsStep)))
            hooks |= ComponentHooks.PhysicsStep;
        if (Overrides(type, nameof(Component.OnApplicationPause)))
            hooks |= ComponentHooks.Pause;
        if (Overrides(type, nameof(Component.OnApplicationQuit)))
            hooks |= ComponentHooks.Quit;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override's base definition belongs to Component while the method found belongs to the
        // overriding class, even one between Component and this type; without an override both are
        // Component.
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
