using System.Reflection;

namespace Engine;

/// <summary>
/// Marks a component class that scene and prefab files may name. The file uses the given
/// name (the class name by default), never a .NET type name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneComponentAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

/// <summary>
/// The closed set of component types that data files may create, built at start-up from
/// the marked classes of the game's assemblies.
/// </summary>
public static class ComponentRegistry
{
    static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, string> ByType = [];
    static readonly object Gate = new();

    /// <summary>Registers every class marked with <see cref="SceneComponentAttribute"/> in the assembly.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            var mark = type.GetCustomAttribute<SceneComponentAttribute>(false);
            if (mark is not null) Register(type, mark.Name ?? type.Name);
        }
    }

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name ?? typeof(T).Name);

    public static void Register(Type type, string name)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type");
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var existing) && existing != type)
                throw new InvalidOperationException($"component name \"{name}\" is taken by {existing.FullName} and {type.FullName}");
            ByName[name] = type;
            ByType[type] = name;
        }
    }

    public static bool TryGet(string name, out Type type)
    {
        lock (Gate) return ByName.TryGetValue(name, out type!);
    }

    public static string? NameOf(Type type)
    {
        lock (Gate) return ByType.TryGetValue(type, out var n) ? n : null;
    }

    public static IReadOnlyCollection<string> Names
    {
        get { lock (Gate) return ByName.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }
}
