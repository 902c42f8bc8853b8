using System.Reflection;

namespace Statecraft;

/// <summary>
/// The closed set of action classes machine data may name, built at start-up: the runtime's
/// own actions are always in it, the game registers its assemblies. Data names an action by its
/// registered name, never by a .NET type.
/// </summary>
public static class ActionRegistry
{
    static readonly object Gate = new();
    static readonly Dictionary<string, ActionType> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> ByType = [];

    static ActionRegistry()
    {
        RegisterAssembly(typeof(ActionRegistry).Assembly);
    }

    /// <summary>Registers every class of the assembly marked <see cref="MachineActionAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            var mark = type.GetCustomAttribute<MachineActionAttribute>(false);
            if (mark is not null) Register(type, mark.Name ?? type.Name);
        }
    }

    public static void Register<T>(string? name = null) where T : StateAction, new() => Register(typeof(T), name ?? typeof(T).Name);

    /// <summary>Registers an action class under a name; registering the same pair again does nothing.</summary>
    public static void Register(Type type, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var existing))
            {
                if (existing.Type == type) return;
                throw new InvalidOperationException($"action name \"{name}\" is taken by {existing.Type.FullName} and {type.FullName}");
            }
            ByName[name] = ActionType.For(name, type);
            ByType.TryAdd(type, name);
        }
    }

    public static bool TryGet(string name, out Type type)
    {
        lock (Gate)
        {
            bool found = ByName.TryGetValue(name, out var entry);
            type = entry?.Type!;
            return found;
        }
    }

    public static string? NameOf(Type type)
    {
        lock (Gate) return ByType.GetValueOrDefault(type);
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return ByName.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>The listing of one action: category, tooltip and fields. Null for an unknown name.</summary>
    public static ActionInfo? Describe(string name)
    {
        var entry = Find(name);
        return entry is null ? null : ActionInfo.Of(entry);
    }

    internal static ActionType? Find(string name)
    {
        lock (Gate) return ByName.GetValueOrDefault(name);
    }
}
