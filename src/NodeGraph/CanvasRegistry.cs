/*
 * Maps display names to canvas classes, so that a name read from a canvas file leads to a type
 * that can be instantiated. The other registration methods end in Register(Type), which checks a
 * class before storing it. Gate is held for every access to ByName, so registration and lookup may
 * come from different threads.
 */
using System.Reflection;

namespace NodeGraph;

/// <summary>The canvas classes canvas files may name, keyed by their <see cref="CanvasTypeAttribute"/> display name.</summary>
public static class CanvasRegistry
{
    static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>Registers every concrete canvas class of the assembly marked with <see cref="CanvasTypeAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (Type type in assembly.GetTypes())
            if (!type.IsAbstract && type.IsDefined(typeof(CanvasTypeAttribute), inherit: false))
                Register(type);
    }

    public static void Register<T>() where T : NodeCanvas, new() => Register(typeof(T));

    public static void Register(Type type)
    {
        if (!typeof(NodeCanvas).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete canvas class");
        // CanvasReader creates the canvas through this constructor, so a class without one is
        // refused at registration.
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"canvas class {type.FullName} has no public parameterless constructor");
        string name = NodeCanvas.DisplayNameOf(type);
        lock (Gate)
        {
            // Registering the same class twice changes nothing; a second class under a taken name
            // throws and the first stays.
            if (ByName.TryGetValue(name, out Type? existing) && existing != type)
                throw new InvalidOperationException($"canvas type \"{name}\" is taken by {existing.FullName} and {type.FullName}");
            ByName[name] = type;
        }
    }

    public static bool TryGet(string displayName, out Type type)
    {
        lock (Gate) return ByName.TryGetValue(displayName, out type!);
    }

    public static IReadOnlyCollection<string> Names
    {
        // The sorted array is a copy made under the lock, so callers can enumerate it while others
        // register.
        get { lock (Gate) return ByName.Keys.Order(StringComparer.Ordinal).ToArray(); }
    }
}
