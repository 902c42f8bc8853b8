using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The lifecycle hooks a component type can override.</summary>
[Flags]
public enum Hooks
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    LateUpdate = 1 << 2,
    Start = 1 << 3,
    ApplicationPause = 1 << 4,
    ApplicationQuit = 1 << 5,
    DrawGizmos = 1 << 6,
}

/// <summary>
/// Finds, once per type, which hooks a component class overrides, so the loop never
/// calls a hook that would do nothing.
/// </summary>
public static class HookTable
{
    static readonly ConcurrentDictionary<Type, Hooks> Cache = new();
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    static Hooks Compute(Type type)
    {
        var hooks = Hooks.None;
        if (Overrides(type, nameof(Component.Update))) hooks |= Hooks.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= Hooks.LateUpdate;
        if (Overrides(type, nameof(Component.Start))) hooks |= Hooks.Start;
        if (Overrides(type, nameof(Component.OnApplicationPause), typeof(bool))) hooks |= Hooks.ApplicationPause;
        if (Overrides(type, nameof(Component.OnApplicationQuit))) hooks |= Hooks.ApplicationQuit;
        if (Overrides(type, nameof(Component.OnDrawGizmos))) hooks |= Hooks.DrawGizmos;
        return hooks;
    }

    /// <summary>True when <paramref name="type"/> overrides the component base's virtual method of that name and signature.</summary>
    public static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, Instance, null, parameters, null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component)
               && method.DeclaringType != typeof(Component);
    }
}
