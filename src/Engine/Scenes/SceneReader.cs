/*
 * Turns the JSON text of a scene or prefab into a ScenePlan in several passes. ReadFile gets the
 * text and Read parses it, takes the layer names, makes an ObjectSpec for each array item, then
 * links parents and converts component field values last. The order matters, because parents and
 * field values are resolved through a table of ids that is complete only once the objects have
 * been read. That table maps an id to its index in the object list, the same index that
 * ObjectSpec.Parent holds and the finished plan uses. A SceneReadContext travels down beside each
 * JSON element, so an error names its exact place.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads a scene or prefab file into a <see cref="ScenePlan"/>, checking all of it: structure,
/// component types, field names and kinds, references, ids, parents. The first problem found
/// is thrown as a <see cref="SceneFormatException"/>; nothing is built from a file with one.
/// </summary>
internal static class SceneReader
{
    static readonly string[] SceneMembers = ["settings", "objects"];
    /// <summary>
    /// A prefab has no "settings": its layer names are looked up when it is built, not in a table
    /// of its own.
    /// </summary>
    static readonly string[] PrefabMembers = ["objects"];
    static readonly string[] ObjectMembers = ["id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "components"];
    static readonly string[] ComponentMembers = ["type", "enabled", "fields"];

    public static ScenePlan ReadFile(string file, bool prefab)
    {
        var root = new SceneReadContext(file);
        string text;
        // The order of the catch clauses matters: both not-found exceptions derive from
        // IOException, so the general clause would take them if it came first.
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw root.Error((prefab ? "the prefab" : "the scene") + " file does not exist", ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw root.Error("the file cannot be read: " + ex.Message, ex);
        }
        return Read(text, file, prefab);
    }

    public static ScenePlan Read(string text, string file, bool prefab)
    {
        var at = new SceneReadContext(file);
        JsonElement document;
        try
        {
            document = Json.FromJson<JsonElement>(text);
        }
        catch (JsonFormatException ex)
        {
            throw new SceneFormatException(file, string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path,
                $"malformed JSON at line {ex.Line}, position {ex.Position}: {ex.Reason}", ex);
        }
        // An Undefined element holds no JSON value at all, so it has to be stopped before its
        // members are read.
        if (document.ValueKind == JsonValueKind.Undefined) throw at.Error("the file is empty");

        var members = JsonRead.Members(document, at, prefab ? PrefabMembers : SceneMembers);
        // Null and empty differ here: null marks a prefab, whose layer names stay unresolved,
        // while a scene without settings gets an empty table. It must exist before the objects are
        // read, since their layers are looked up in it.
        var layerNames = prefab ? null : LayerTable(members, at.At("settings"));
        if (!members.TryGetValue("objects", out var objectsJson)) throw at.Error("the file has no \"objects\" array");

        var objectsAt = at.At("objects");
        if (objectsJson.ValueKind != JsonValueKind.Array) throw JsonRead.Expected("an array of objects", objectsJson, objectsAt);
        var objects = new List<ObjectSpec>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in objectsJson.EnumerateArray())
        {
            // One spec is added per item, so the count so far is this item's index, both in the
            // JSON path and in the finished plan.
            var objectAt = objectsAt.At(objects.Count);
            var spec = ReadObject(item, objectAt, layerNames);
            // A failed TryAdd keeps the first entry, so the message can point back to it: if items
            // 0 and 2 share an id, the error is placed at $.objects[2].id and names $.objects[0].
            if (!ids.TryAdd(spec.Id, objects.Count))
                throw objectAt.At("id").Error($"the id \"{spec.Id}\" is already used by $.objects[{ids[spec.Id]}]");
            objects.Add(spec);
        }

        // Linking waits until all objects are read, so a child may stand before its parent in the
        // file.
        LinkParents(objects, ids);
        if (prefab) CheckSingleRoot(objects, objectsAt);

        var values = new ValueReader(objects, ids);
        foreach (var spec in objects)
            foreach (var component in spec.Components)
                component.Fields = component.FieldsJson is { } json
                    ? values.Fields(json, component.Type, component.TypeName, component.Context.At("fields"))
                    : [];

        return new ScenePlan(file, objects.ToArray(), layerNames);
    }

    static IReadOnlyDictionary<int, string> LayerTable(Dictionary<string, JsonElement> members, SceneReadContext at)
    {
        var names = new Dictionary<int, string>();
        if (!members.TryGetValue("settings", out var settings)) return names;
        var settingsMembers = JsonRead.Members(settings, at, "layers");
        if (!settingsMembers.TryGetValue("layers", out var layers)) return names;

        var layersAt = at.At("layers");
        foreach (var (key, value) in JsonRead.Members(layers, layersAt))
        {
            // NumberStyles.None accepts digits only, so "-1", "+3" and " 3" fail to parse and just
            // the upper bound is left to check.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int layer) || layer >= Layers.Count)
                throw layersAt.At(key).Error($"\"{key}\" is not a layer number from 0 to 31");
            names[layer] = JsonRead.String(value, layersAt.At(key));
        }
        if (Layers.Problem(names) is { } problem) throw layersAt.Error(problem);
        return names;
    }

    static ObjectSpec ReadObject(JsonElement json, SceneReadContext at, IReadOnlyDictionary<int, string>? layerNames)
    {
        var m = JsonRead.Members(json, at, ObjectMembers);
        if (!m.TryGetValue("id", out var idJson)) throw at.Error("the object has no \"id\"");
        string id = JsonRead.String(idJson, at.At("id"));

        var (layer, layerName) = m.TryGetValue("layer", out var layerJson) ? Layer(layerJson, at.At("layer"), layerNames) : (0, null);
        // Absent members get defaults here: the name falls back to the id, though an explicit
        // empty name is kept, and a null "parent" counts as no parent.
        var spec = new ObjectSpec
        {
            Id = id,
            Context = at,
            Name = m.TryGetValue("name", out var name) ? JsonRead.String(name, at.At("name"), allowEmpty: true) : id,
            Tag = m.TryGetValue("tag", out var tag) ? JsonRead.String(tag, at.At("tag")) : SceneObject.Untagged,
            Layer = layer,
            LayerName = layerName,
            Active = !m.TryGetValue("active", out var active) || JsonRead.Bool(active, at.At("active")),
            ParentId = m.TryGetValue("parent", out var parent) && parent.ValueKind != JsonValueKind.Null
                ? JsonRead.String(parent, at.At("parent"))
                : null,
            Position = m.TryGetValue("position", out var position) ? Vector(position, at.At("position")) : Vector3.Zero,
            Rotation = m.TryGetValue("rotation", out var rotation) ? ValueReader.Euler(rotation, at.At("rotation")) : Quaternion.Identity,
            Scale = m.TryGetValue("scale", out var scale) ? Vector(scale, at.At("scale")) : Vector3.One,
        };

        if (m.TryGetValue("components", out var components))
        {
            var componentsAt = at.At("components");
            if (components.ValueKind != JsonValueKind.Array) throw JsonRead.Expected("an array of components", components, componentsAt);
            foreach (var item in components.EnumerateArray())
                spec.Components.Add(ReadComponent(item, componentsAt.At(spec.Components.Count)));
        }
        return spec;
    }

    /// <summary>A layer number, or a name: looked up in the scene's table, or kept for build time in a prefab.</summary>
    static (int Layer, string? Name) Layer(JsonElement json, SceneReadContext at, IReadOnlyDictionary<int, string>? sceneNames)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            // TryGetInt32 returns false for a fraction such as 2.5 or a number beyond the int
            // range, so those end in the same error as 32 or -1.
            if (!json.TryGetInt32(out int layer) || layer is < 0 or >= Layers.Count)
                throw at.Error($"layer {json.GetRawText()} is not a layer number from 0 to 31");
            return (layer, null);
        }
        if (json.ValueKind != JsonValueKind.String) throw JsonRead.Expected("a layer number or name", json, at);
        string name = JsonRead.String(json, at);
        // The 0 is only a filler: ScenePlan.ResolveLayer ignores the number when a name is present
        // and looks the name up at each build.
        if (sceneNames is null) return (0, name);
        // The lowest matching layer wins, and case counts. With layer 8 named "Enemies" and no
        // lower layer of that name, the result is (8, null).
        for (int i = 0; i < Layers.Count; i++)
            if (SceneLayerName(sceneNames, i) == name) return (i, null);
        throw at.Error($"unknown layer \"{name}\" (name it in $.settings.layers)");
    }

    /// <summary>
    /// Default and IgnoreRaycast keep their built-in names whatever the table says; other layers
    /// use the table first and fall back to the built-in name.
    /// </summary>
    static string SceneLayerName(IReadOnlyDictionary<int, string> names, int layer) =>
        layer is Layers.Default or Layers.IgnoreRaycast || !names.TryGetValue(layer, out var name) ? Layers.BuiltInName(layer) : name;

    static Vector3 Vector(JsonElement json, SceneReadContext at)
    {
        var v = JsonRead.Floats(json, at, "an array of 3 numbers", 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    static ComponentSpec ReadComponent(JsonElement json, SceneReadContext at)
    {
        var m = JsonRead.Members(json, at, ComponentMembers);
        if (!m.TryGetValue("type", out var typeJson)) throw at.Error("the component has no \"type\"");
        string typeName = JsonRead.String(typeJson, at.At("type"));
        if (!ComponentRegistry.TryGet(typeName, out var type))
            throw at.At("type").Error($"unknown component type \"{typeName}\"");
        // Non-public constructors count too, matching ScenePlan.Create, which passes nonPublic:
        // true. Checking here reports the type at its place in the file instead of failing during
        // a build.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw at.At("type").Error($"{typeName} cannot be made from a file: it has no parameterless constructor");

        // Only the shape is checked now; the values wait until all ids are known. An explicit null
        // is refused, as its kind is not Object.
        if (m.TryGetValue("fields", out var fields) && fields.ValueKind != JsonValueKind.Object)
            throw JsonRead.Expected("an object of field values", fields, at.At("fields"));
        // FieldsJson depends on ContainsKey because a missing member leaves a default JsonElement,
        // which is not null and would be passed on as if it held fields.
        return new ComponentSpec
        {
            TypeName = typeName,
            Type = type,
            Context = at,
            Enabled = !m.TryGetValue("enabled", out var enabled) || JsonRead.Bool(enabled, at.At("enabled")),
            FieldsJson = m.ContainsKey("fields") ? fields : null,
        };
    }

    static void LinkParents(List<ObjectSpec> objects, Dictionary<string, int> ids)
    {
        foreach (var spec in objects)
        {
            // Parent stays -1, which marks a root for CheckSingleRoot and ScenePlan.
            if (spec.ParentId is null) continue;
            spec.Parent = ids.TryGetValue(spec.ParentId, out int parent)
                ? parent
                : throw spec.Context.At("parent").Error($"no object has the id \"{spec.ParentId}\"");
        }
        // Walks up from each object to find cycles. If "a" has parent "b" and "b" has parent "a",
        // the walk from "a" collects 0, 1, 0 and reports "a" -> "b" -> "a".
        for (int i = 0; i < objects.Count; i++)
        {
            var chain = new List<int> { i };
            for (int p = objects[i].Parent; p >= 0; p = objects[p].Parent)
            {
                chain.Add(p);
                if (p == i)
                    throw objects[i].Context.At("parent").Error("parent cycle: " + string.Join(" -> ", chain.Select(c => '"' + objects[c].Id + '"')));
                // A chain without a cycle has at most objects.Count entries, so a longer one is
                // going round. With c under a, and a and b under each other, the walk from c never
                // meets c again and stops at four entries; the walk from a then throws. This test
                // must follow the one above, since a cycle through all objects also reaches Count
                // + 1 entries.
                if (chain.Count > objects.Count) break; // a cycle further up: reported at an object on it
            }
        }
    }

    static void CheckSingleRoot(List<ObjectSpec> objects, SceneReadContext at)
    {
        // Runs after the cycle check, so zero roots can only mean an empty array. Objects.Build
        // returns the single object at RootIndex, which is why there must be exactly one.
        var roots = objects.Where(o => o.Parent < 0).Select(o => '"' + o.Id + '"').ToArray();
        if (roots.Length != 1)
            throw at.Error($"a prefab has exactly one root object (one without a parent), this one has {roots.Length}" +
                           (roots.Length > 0 ? ": " + string.Join(", ", roots) : ""));
    }
}
