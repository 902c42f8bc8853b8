using System.Reflection;
using Engine;

namespace Statecraft;

/// <summary>The hooks an action class overrides; the machine skips the ones it does not.</summary>
[Flags]
internal enum ActionHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    DrawGizmos = 4,
}

/// <summary>What the runtime knows of one registered action class, found once by reflection.</summary>
internal sealed class ActionType
{
    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Func<StateAction> _create;

    ActionType(string name, Type type)
    {
        Name = name;
        Type = type;
        var ctor = type.GetConstructor(Type.EmptyTypes)
                   ?? throw new ArgumentException($"action {type.FullName} needs a public parameterless constructor");
        _create = () => (StateAction)ctor.Invoke(null);

        // Public fields and fields marked [Serialized], base class fields first: the ones data may fill.
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(StateAction); t = t.BaseType) chain.Insert(0, t);
        foreach (var t in chain)
            foreach (var f in t.GetFields(InstanceFields | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializedAttribute))) continue;
                Fields[f.Name] = new ActionField(f, FieldShape.Of(f.FieldType, f));
            }

        if (Overrides(nameof(StateAction.OnUpdate))) Hooks |= ActionHooks.Update;
        if (Overrides(nameof(StateAction.OnLateUpdate))) Hooks |= ActionHooks.LateUpdate;
        if (Overrides(nameof(StateAction.OnDrawGizmos))) Hooks |= ActionHooks.DrawGizmos;
    }

    public string Name { get; }
    public Type Type { get; }
    public ActionHooks Hooks { get; }

    /// <summary>The fields machine data may name, in declaration order.</summary>
    public Dictionary<string, ActionField> Fields { get; } = new(StringComparer.Ordinal);

    public StateAction Create() => _create();

    public static ActionType For(string name, Type type)
    {
        if (!typeof(StateAction).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete state-machine action");
        return new ActionType(name, type);
    }

    bool Overrides(string hook)
    {
        var m = Type.GetMethod(hook, InstanceFields, null, Type.EmptyTypes, null);
        return m is not null && m.DeclaringType != typeof(StateAction);
    }
}

/// <summary>One settable field of an action class; <see cref="Shape"/> is null for a type data cannot fill.</summary>
internal sealed record ActionField(FieldInfo Info, FieldShape? Shape)
{
    public string Name => Info.Name;
}
