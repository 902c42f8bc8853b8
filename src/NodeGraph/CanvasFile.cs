using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace NodeGraph;

/// <summary>
/// Canvas files ("*.canvas.json"): the canvas type, the canvas's own fields, and the nodes in
/// stored order, each with its identifier, name, rectangle, title colour, own fields, inputs
/// and outputs in creation order and each output's connections in the order made, as
/// (node index, input index). Loading checks everything before it returns a canvas, so a bad
/// file yields an error and no canvas. The format is described in docs/formats.md.
/// </summary>
public static class CanvasFile
{
    public const string Extension = ".canvas.json";

    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="CanvasFormatException">The file is not a valid canvas.</exception>
    public static NodeCanvas Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"Canvas file '{path}' does not exist.", path);
        NodeCanvas canvas = Read(File.ReadAllText(path, Encoding.UTF8), path);
        canvas.Name = NameOf(path);
        return canvas;
    }

    /// <summary>Loads a canvas that must be a <typeparamref name="T"/>.</summary>
    public static T Load<T>(string path) where T : NodeCanvas
    {
        NodeCanvas canvas = Load(path);
        return canvas as T ?? throw new CanvasFormatException(path, null,
            $"the canvas is a '{canvas.TypeName}', not a {typeof(T).Name}");
    }

    /// <summary>
    /// Lets <see cref="AssetDatabase"/> load "*.canvas.json" files: as each registered canvas
    /// class (a scene field of that class names a file of it) and as <see cref="NodeCanvas"/>
    /// (any canvas). Call at start-up, after the canvas classes are registered.
    /// </summary>
    public static void RegisterLoaders()
    {
        foreach (string name in CanvasRegistry.Names)
        {
            CanvasRegistry.TryGet(name, out Type type);
            typeof(CanvasFile).GetMethod(nameof(RegisterLoaderOf), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type).Invoke(null, null);
        }
        // Registered last, so a request for any canvas finds it before the loaders of one class.
        AssetDatabase.RegisterLoader<NodeCanvas>(Extension, Load);
    }

    static void RegisterLoaderOf<T>() where T : NodeCanvas => AssetDatabase.RegisterLoader(Extension, Load<T>);

    /// <summary>Reads a canvas from JSON text; <paramref name="source"/> names it in errors.</summary>
    /// <exception cref="CanvasFormatException">The text is not a valid canvas.</exception>
    public static NodeCanvas Read(string text, string source) => new CanvasReader(source).Read(text);

    /// <summary>Writes the canvas to <paramref name="path"/>, replacing the old file only once the new one is complete.</summary>
    /// <exception cref="InvalidOperationException">The canvas cannot be stored as it is; the file is untouched.</exception>
    public static void Save(NodeCanvas canvas, string path)
    {
        string text = Write(canvas);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // The old file is still whole; only the half-written copy goes.
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>The canvas as canvas-file JSON.</summary>
    /// <exception cref="InvalidOperationException">
    /// The canvas cannot be stored as it is: an unregistered canvas or node class, a connection
    /// to a node off the canvas, a field holding an asset reference.
    /// </exception>
    public static string Write(NodeCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        string typeName = canvas.TypeName;
        if (!CanvasRegistry.TryGet(typeName, out Type registered) || registered != canvas.GetType())
            throw Unstorable(canvas, $"its canvas type '{typeName}' is not registered");

        var index = new Dictionary<Node, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < canvas.Nodes.Count; i++) index[canvas.Nodes[i]] = i;

        var data = new CanvasData
        {
            canvas = typeName,
            fields = FieldsOf(canvas, canvas, "its fields"),
            nodes = canvas.Nodes.Select((node, i) => Describe(canvas, node, i, index)).ToList(),
        };
        return JsonSerializer.Serialize(data, StoredFields.Options);
    }

    static NodeData Describe(NodeCanvas canvas, Node node, int i, Dictionary<Node, int> index)
    {
        string id = node.GetID;
        NodeKind? kind = NodeRegistry.Find(node.GetType());
        if (kind is null || kind.Id != id)
            throw Unstorable(canvas, $"node {i} ('{node.Name}', {node.GetType().Name}) is not a registered node class");

        return new NodeData
        {
            id = id,
            name = node.Name,
            rect = node.Rect,
            titleColor = node.TitleColor,
            fields = FieldsOf(canvas, node, $"node {i} ('{node.Name}')"),
            inputs = node.Inputs.Select(p => new InputData { name = p.Name, type = p.TypeId, side = p.Side, offset = p.Offset }).ToList(),
            outputs = node.Outputs.Select((p, o) => new OutputData
            {
                name = p.Name,
                type = p.TypeId,
                side = p.Side,
                offset = p.Offset,
                connections = p.Connections.Select(input => index.TryGetValue(input.Owner, out int target)
                    ? new ConnectionData { node = target, input = input.Index }
                    : throw Unstorable(canvas, $"output {o} of node {i} ('{node.Name}') leads to '{input.Owner.Name}', which is not on the canvas"))
                    .ToList(),
            }).ToList(),
        };
    }

    static JsonObject FieldsOf(NodeCanvas canvas, object owner, string what)
    {
        try
        {
            return StoredFields.Write(owner);
        }
        catch (JsonException e)
        {
            throw Unstorable(canvas, $"{what}: {e.Message}");
        }
    }

    static InvalidOperationException Unstorable(NodeCanvas canvas, string problem) =>
        new($"Canvas '{canvas.Name}' cannot be saved: {problem}.");

    /// <summary>"Guard.canvas.json" names the canvas "Guard".</summary>
    static string NameOf(string path)
    {
        string file = Path.GetFileName(path);
        return file.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? file[..^Extension.Length] : Path.GetFileNameWithoutExtension(file);
    }
}
