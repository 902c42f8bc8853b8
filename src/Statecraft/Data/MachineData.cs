using System.Text.Json;
using Engine;

namespace Statecraft;

/// <summary>
/// A machine's definition as machine data gives it: variables, states with their actions and
/// transitions, global transitions. It is checked in full when read, so a machine built from
/// it only fails on what depends on the running scene (objects named by path, globals that
/// already exist with another kind). One definition can build any number of machines.
/// In a scene, a field of this type takes the data inline (a JSON object) or the path of a
/// machine file inside the assets folder (a JSON string such as "Machines/Menu.json").
/// </summary>
public sealed class MachineData : ISceneFieldValue
{
    /// <summary>The file (or scene place) the data came from, for messages.</summary>
    public string File { get; private set; } = "";

    /// <summary>The machine's name from the data; empty when the data gives none.</summary>
    public string Name { get; private set; } = "";

    public string StartState { get; private set; } = "";

    public IReadOnlyList<string> StateNames => States.Select(s => s.Name).ToArray();

    internal IReadOnlyList<VariableDef> Variables { get; private set; } = [];
    internal IReadOnlyList<VariableDef> Globals { get; private set; } = [];
    internal IReadOnlyList<StateDef> States { get; private set; } = [];
    internal IReadOnlyList<TransitionDef> GlobalTransitions { get; private set; } = [];

    /// <summary>Reads machine data from JSON text; <paramref name="fileName"/> is named in every problem.</summary>
    /// <exception cref="MachineDataException">The data is malformed or names unknown types, fields, variables or states.</exception>
    public static MachineData Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new MachineDataException([new MachineProblem(fileName, null, null, null, null,
                $"malformed JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}: {FirstSentence(ex.Message)}")]);
        }
        using (document) return Read(document.RootElement, fileName);
    }

    /// <summary>Reads a machine file: a path inside the assets folder ("Machines/Menu.json") or a full path.</summary>
    /// <exception cref="MachineDataException">The file is missing, unreadable or holds bad machine data.</exception>
    public static MachineData Load(string path)
    {
        string full;
        try
        {
            full = Path.IsPathRooted(path) ? path : Assets.PathOf(path);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            throw new MachineDataException([new MachineProblem(path, null, null, null, null, ex.Message)]);
        }
        string text;
        try
        {
            text = System.IO.File.ReadAllText(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new MachineDataException([new MachineProblem(path, null, null, null, null,
                ex is FileNotFoundException or DirectoryNotFoundException ? "the machine file does not exist" : "cannot be read: " + ex.Message)]);
        }
        return Parse(text, path);
    }

    internal static MachineData Read(JsonElement root, string fileName)
    {
        var data = new MachineData();
        new MachineDataReader(fileName).Read(root, data);
        return data;
    }

    internal void Fill(string file, string name, string start, IReadOnlyList<VariableDef> variables,
        IReadOnlyList<VariableDef> globals, IReadOnlyList<StateDef> states, IReadOnlyList<TransitionDef> globalTransitions)
    {
        File = file;
        Name = name;
        StartState = start;
        Variables = variables;
        Globals = globals;
        States = states;
        GlobalTransitions = globalTransitions;
    }

    void ISceneFieldValue.ReadScene(JsonElement value, SceneReadContext context)
    {
        try
        {
            if (value.ValueKind == JsonValueKind.String) CopyFrom(Load(value.GetString()!));
            else if (value.ValueKind == JsonValueKind.Object) new MachineDataReader(context.ToString()).Read(value, this);
            else context.Fail("machine data is a JSON object, or the path of a machine file");
        }
        catch (MachineDataException ex)
        {
            throw context.Error("bad machine data:" + Environment.NewLine + ex.Message, ex);
        }
    }

    void CopyFrom(MachineData other) =>
        Fill(other.File, other.Name, other.StartState, other.Variables, other.Globals, other.States, other.GlobalTransitions);

    static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }
}

/// <summary>A declared variable with its start value.</summary>
internal sealed record VariableDef(string Name, VariableKind Kind, VariableKind? ElementKind, DataValue Value);

internal sealed record StateDef(string Name, IReadOnlyList<ActionDef> Actions, IReadOnlyList<TransitionDef> Transitions);

/// <summary>One action of a state: its type and the fields the data fills, in data order.</summary>
internal sealed record ActionDef(ActionType Type, int Index, IReadOnlyList<FieldBinding> Fields);

internal sealed record FieldBinding(ActionField Field, DataValue Value);

internal sealed record TransitionDef(string Event, string Target);
