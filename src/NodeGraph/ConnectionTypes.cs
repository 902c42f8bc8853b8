/*
 * Keeps one declaration instance per connection-type identifier. Types found by scanning an
 * assembly or passed as a Type are checked and instantiated first, then handed to
 * Register(IConnectionType), where every route meets and the identifier is checked. Gate covers
 * each use of ById, so lookups and registrations can overlap.
 */
using System.Reflection;

namespace NodeGraph;

/// <summary>The registered connection-type declarations, by identifier.</summary>
public static class ConnectionTypes
{
    static readonly Dictionary<string, IConnectionType> ById = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>Registers every concrete <see cref="IConnectionType"/> class of the assembly, nested ones included.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        // The IsClass test leaves out structs and interfaces that also satisfy IsAssignableFrom.
        foreach (Type type in assembly.GetTypes())
            if (typeof(IConnectionType).IsAssignableFrom(type) && type is { IsClass: true, IsAbstract: false })
                Register(type);
    }

    public static void Register<T>() where T : IConnectionType, new() => Register(new T());

    public static void Register(Type type)
    {
        if (!typeof(IConnectionType).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete connection-type declaration");
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"connection type {type.FullName} has no public parameterless constructor");
        Register((IConnectionType)Activator.CreateInstance(type)!);
    }

    public static void Register(IConnectionType declaration)
    {
        ArgumentNullException.ThrowIfNull(declaration);
        // Read once, so the value that is checked is also the key that is stored.
        string id = declaration.Identifier;
        if (string.IsNullOrEmpty(id))
            throw new ArgumentException($"connection type {declaration.GetType().FullName} has no identifier");
        lock (Gate)
        {
            // Classes are compared, not instances, because each registration by type makes a new
            // object. Repeating a class replaces its stored instance; a different class with the
            // same identifier throws and the earlier one stays.
            if (ById.TryGetValue(id, out IConnectionType? existing) && existing.GetType() != declaration.GetType())
                throw new InvalidOperationException(
                    $"connection type \"{id}\" is declared by {existing.GetType().FullName} and {declaration.GetType().FullName}");
            ById[id] = declaration;
        }
    }

    public static bool TryGet(string id, out IConnectionType declaration)
    {
        // On false the declaration is null despite its non-nullable type, so test the result
        // first.
        lock (Gate) return ById.TryGetValue(id, out declaration!);
    }

    /// <summary>Every declaration, by identifier.</summary>
    public static IReadOnlyList<IConnectionType> All
    {
        get { lock (Gate) return ById.Values.OrderBy(t => t.Identifier, StringComparer.Ordinal).ToArray(); }
    }
}
