using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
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

/// <summary>
/// Reads once per component type which hooks it overrides. The methods it looks at are kept in trimmed and ahead-of-time
/// builds because <see cref="Component"/> asks for its subclasses' methods to be kept (see its attribute); a hook that
/// went missing there would silently stop being called.
/// </summary>
internal static class ComponentHookTable
{
    internal const DynamicallyAccessedMemberTypes HookMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Component component)
    {
        var type = component.GetType();
        if (!Cache.TryGetValue(type, out var hooks))
        {
            hooks = Compute(type);
            Cache.TryAdd(type, hooks);
        }
        return hooks;
    }

    private static ComponentHooks Compute([DynamicallyAccessedMembers(HookMembers)] Type type)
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

    private static bool Overrides([DynamicallyAccessedMembers(HookMembers)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}
