using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>One object of a scene or prefab file, read and checked.</summary>
internal sealed class ObjectSpec
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required SceneReadContext Context { get; init; }
    public string Tag { get; init; } = SceneObject.Untagged;
    public int Layer { get; init; }

    /// <summary>A layer given by name in a prefab: looked up when the prefab is built.</summary>
    public string? LayerName { get; init; }

    public bool Active { get; init; } = true;
    public string? ParentId { get; init; }
    public int Parent { get; set; } = -1;
    public Vector3 Position { get; init; }
    public Quaternion Rotation { get; init; } = Quaternion.Identity;
    public Vector3 Scale { get; init; } = Vector3.One;
    public List<ComponentSpec> Components { get; } = [];
}

/// <summary>One component of an object in a file, read and checked.</summary>
internal sealed class ComponentSpec
{
    public required string TypeName { get; init; }
    public required Type Type { get; init; }
    public required SceneReadContext Context { get; init; }
    public bool Enabled { get; init; } = true;
    public JsonElement? FieldsJson { get; init; }
    public (FieldInfo Field, ValuePlan Value)[] Fields { get; set; } = [];
}

/// <summary>Where the root of a prefab goes when it is built.</summary>
internal readonly record struct RootPlacement(Transform? Parent, Vector3? Position, Quaternion? Rotation);

/// <summary>
/// A scene or prefab file, read and checked whole: building it cannot fail on the file's
/// account. A plan may be built any number of times; each build gets objects and values of its own.
/// </summary>
internal sealed class ScenePlan(string file, ObjectSpec[] objects, IReadOnlyDictionary<int, string>? layerNames)
{
    public string File { get; } = file;
    public ObjectSpec[] Objects { get; } = objects;

    /// <summary>The scene's layer names, or null for a prefab.</summary>
    public IReadOnlyDictionary<int, string>? LayerNames { get; } = layerNames;

    public int RootIndex => Array.FindIndex(Objects, o => o.Parent < 0);

    /// <summary>
    /// Creates the objects in file order, then the components with their field values, then
    /// attaches the components object by object in file order. The caller holds a batch, so
    /// Awake and OnEnable run once everything exists.
    /// </summary>
    public SceneObject[] Build(World world, RootPlacement? root = null)
    {
        int[] layers = Objects.Select(ResolveLayer).ToArray();
        // Created first: a component constructor that throws leaves the world as it was.
        var components = Objects.Select(o => o.Components.Select(c => Create(c.Type)).ToArray()).ToArray();

        if (LayerNames is not null) Layers.Use(LayerNames);
        var created = new SceneObject[Objects.Length];
        for (int i = 0; i < Objects.Length; i++)
            created[i] = new SceneObject(Objects[i].Name, world) { Tag = Objects[i].Tag, Layer = layers[i] };

        for (int i = 0; i < Objects.Length; i++)
        {
            var spec = Objects[i];
            var transform = created[i].Transform;
            var parent = spec.Parent >= 0 ? created[spec.Parent].Transform : root?.Parent;
            if (parent is not null) transform.SetParent(parent, worldPositionStays: false);
            transform.LocalPosition = spec.Position;
            transform.LocalRotation = spec.Rotation;
            transform.LocalScale = spec.Scale;
            if (spec.Parent < 0 && root is { } placement)
            {
                if (placement.Position is { } p) transform.Position = p;
                if (placement.Rotation is { } r) transform.Rotation = r;
            }
        }
        for (int i = 0; i < Objects.Length; i++)
            if (!Objects[i].Active) created[i].SetActive(false);

        var scope = new BuildScope(created, components);
        for (int i = 0; i < Objects.Length; i++)
        {
            for (int j = 0; j < components[i].Length; j++)
            {
                var spec = Objects[i].Components[j];
                var component = components[i][j];
                component.Enabled = spec.Enabled;
                foreach (var (field, value) in spec.Fields) field.SetValue(component, value.Make(scope));
            }
        }
        for (int i = 0; i < Objects.Length; i++)
            foreach (var component in components[i]) created[i].AddComponent(component);
        return created;
    }

    int ResolveLayer(ObjectSpec spec)
    {
        if (spec.LayerName is null) return spec.Layer;
        int layer = Layers.NameToLayer(spec.LayerName);
        return layer >= 0 ? layer : throw spec.Context.At("layer").Error($"unknown layer \"{spec.LayerName}\" (the scene loaded now does not name it)");
    }

    static Component Create(Type type) => (Component)Activator.CreateInstance(type, nonPublic: true)!;
}
