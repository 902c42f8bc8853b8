using System.Reflection;

namespace NodeGraph;

/// <summary>
/// The closed set of node classes canvases may hold, keyed by each class's <see cref="Node.GetID"/>.
/// Built at start-up; canvas files name identifiers, never .NET types.
/// </summary>
public static class NodeRegistry
{
    static readonly Dictionary<string, NodeKind> ById = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, NodeKind> ByType = [];
    static readonly object Gate = new();

    /// <summary>Registers every concrete class of the assembly marked with <see cref="NodeAttribute"/>.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (Type type in assembly.GetTypes())
            if (!type.IsAbstract && type.IsDefined(typeof(NodeAttribute), inherit: false))
                Register(type);
    }

    public static NodeKind Register<T>() where T : Node, new() => Register(typeof(T));

    /// <summary>
    /// Registers a node class. Without <see cref="NodeAttribute"/> it is hidden from the menu.
    /// Registering the same class again changes nothing; another class with the same identifier is refused.
    /// </summary>
    public static NodeKind Register(Type type)
    {
        if (!typeof(Node).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete node class");
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"node class {type.FullName} has no public parameterless constructor");

        lock (Gate)
        {
            if (ByType.TryGetValue(type, out NodeKind? known)) return known;

            var prototype = (Node)Activator.CreateInstance(type)!;
            string id = prototype.GetID;
            if (string.IsNullOrEmpty(id))
                throw new ArgumentException($"node class {type.FullName} has no identifier (GetID is empty)");
            if (ById.TryGetValue(id, out NodeKind? taken))
                throw new InvalidOperationException($"node identifier \"{id}\" is taken by {taken.Type.FullName} and {type.FullName}");

            var mark = type.GetCustomAttribute<NodeAttribute>(inherit: false);
            var kind = new NodeKind(id, type, mark?.Hidden ?? true, mark?.MenuPath ?? "", prototype);
            ById[id] = kind;
            ByType[type] = kind;
            return kind;
        }
    }

    public static bool TryGet(string id, out NodeKind kind)
    {
        lock (Gate) return ById.TryGetValue(id, out kind!);
    }

    /// <summary>The registration of a node class, or none when it is not registered.</summary>
    public static NodeKind? Find(Type type)
    {
        lock (Gate) return ByType.GetValueOrDefault(type);
    }

    /// <summary>Every registered node class, by identifier.</summary>
    public static IReadOnlyList<NodeKind> Kinds
    {
        get { lock (Gate) return ById.Values.OrderBy(k => k.Id, StringComparer.Ordinal).ToArray(); }
    }

    /// <summary>What the node menu offers on <paramref name="canvas"/>: kinds not hidden that it accepts, by menu path.</summary>
    public static IReadOnlyList<NodeKind> MenuFor(NodeCanvas canvas) =>
        Kinds.Where(k => !k.Hidden && canvas.CanAdd(k.Prototype))
            .OrderBy(k => k.MenuPath, StringComparer.Ordinal)
            .ToArray();
}
