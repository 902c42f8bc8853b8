/*
 * Turns the parsed JSON of one machine into definitions and hands them to MachineData.Fill. Read
 * drives the work in a fixed order: variables and globals, then the names of the states, then the
 * actions and transitions that refer to them. The helpers record problems and carry on with the
 * next entry, so their results may have gaps; Read throws before Fill if anything was recorded.
 * The place attached to a problem comes from shared fields that the loops set and clear around
 * each state, action and field. Read does not empty the collections it fills, so each instance
 * serves one call.
 */
using System.Text.Json;

namespace Statecraft;

/// <summary>
/// Reads and checks machine data. Every problem is collected with its place (state, action,
/// field) so one run of the loader reports all of them; any problem fails the whole machine.
/// </summary>
internal sealed partial class MachineDataReader(string file)
{
    readonly List<MachineProblem> _problems = [];
    readonly Dictionary<string, VariableDef> _locals = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by exact name. It starts with the declared globals, and Read takes the definitions out
    /// only after the states have been read, so entries added during that time are handed on too.
    /// </summary>
    readonly Dictionary<string, GlobalUse> _globals = new(StringComparer.Ordinal);

    // Where the reader is, for the problems it reports.
    string? _state;
    /// <summary>
    /// Zero-based position in the state's "actions" list, null while no action is being read.
    /// </summary>
    int? _actionIndex;
    string? _actionType;
    string? _field;

    /// <summary>A global this data declares or binds to, and the kind it expects.</summary>
    sealed record GlobalUse(VariableKind Kind, VariableKind? ElementKind, VariableDef Def);

    /// <summary>
    /// Names are compared exactly, so "Start" counts as unknown. A member that Read starts to use
    /// must be listed here as well, or its presence fails the machine.
    /// </summary>
    static readonly string[] RootMembers = ["name", "start", "variables", "globals", "states", "globalTransitions"];

    public void Read(JsonElement root, MachineData into)
    {
        // This one problem ends the read at once, because looking up members on anything but a
        // JSON object throws InvalidOperationException.
        if (root.ValueKind != JsonValueKind.Object)
        {
            Problem("machine data must be a JSON object");
            Throw();
        }
        CheckMembers(root, RootMembers, "machine data");

        string name = OptionalString(root, "name") ?? "";
        var variables = ReadVariables(root, "variables", _locals);
        // Duplicates are looked for within each list on its own: a global with the same name as a
        // variable is not reported here.
        var declaredGlobals = new Dictionary<string, VariableDef>(StringComparer.Ordinal);
        foreach (var g in ReadVariables(root, "globals", declaredGlobals))
            _globals[g.Name] = new GlobalUse(g.Kind, g.ElementKind, g);

        var stateElements = new List<(string Name, JsonElement Element)>();
        // A missing, wrongly typed or empty list gives the same problem. Reading goes on with no
        // known state names, so each transition target is then reported as missing too.
        if (!root.TryGetProperty("states", out var statesElement) || statesElement.ValueKind != JsonValueKind.Array || statesElement.GetArrayLength() == 0)
            Problem("\"states\" must be a list of at least one state");
        else
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var s in statesElement.EnumerateArray())
            {
                // A state without a usable name, or with a repeated one, is left out of
                // stateElements, so problems inside it show up only once its name is corrected. A
                // name of 5 gives two problems: not a text, and no name.
                string? stateName = s.ValueKind == JsonValueKind.Object ? OptionalString(s, "name") : null;
                if (string.IsNullOrEmpty(stateName)) Problem($"state {i} has no \"name\"");
                else if (!seen.Add(stateName)) Problem($"two states are named \"{stateName}\"");
                else stateElements.Add((stateName, s));
                i++;
            }
        }
        // Gathered before any state is read, so a transition may lead to a state that comes later
        // in the list.
        var stateNames = stateElements.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);

        var states = new List<StateDef>();
        foreach (var (stateName, element) in stateElements)
        {
            _state = stateName;
            states.Add(ReadState(stateName, element, stateNames));
            _state = null;
        }

        var globalTransitions = ReadTransitions(root, "globalTransitions", stateNames);

        // Without "start" the first state is used. With no states at all, the default tuple has a
        // null name and start becomes empty.
        string start = OptionalString(root, "start") ?? stateElements.FirstOrDefault().Name ?? "";
        // Tested only when "start" is present; the fallback is a state by construction, or the
        // lack of states has already been reported.
        if (root.TryGetProperty("start", out _) && !stateNames.Contains(start))
            Problem($"the start state \"{start}\" is not one of the states");

        // Nothing has been written to the target before this point, so a failed read leaves it as
        // it was.
        if (_problems.Count > 0) Throw();
        var globals = _globals.Values.Select(g => g.Def).ToArray();
        into.Fill(file, name, start, variables, globals, states, globalTransitions);
    }

    // ---- variables ---------------------------------------------------------------------------

    static readonly string[] VariableMembers = ["name", "kind", "of", "value"];

    /// <summary>
    /// Returns the accepted entries in file order and also adds them to the dictionary by name. The
    /// member name picks both the JSON list and the wording of the problems.
    /// </summary>
    List<VariableDef> ReadVariables(JsonElement root, string member, Dictionary<string, VariableDef> into)
    {
        var list = new List<VariableDef>();
        if (!root.TryGetProperty(member, out var array)) return list;
        if (array.ValueKind != JsonValueKind.Array)
        {
            Problem($"\"{member}\" must be a list of variables");
            return list;
        }
        int i = 0;
        foreach (var v in array.EnumerateArray())
        {
            // The count goes up before any continue can skip the entry, so it matches the position
            // in the file: the third entry is "variable 2" even if the first two were rejected.
            string where = $"{(member == "globals" ? "global" : "variable")} {i++}";
            if (v.ValueKind != JsonValueKind.Object)
            {
                Problem($"{where} must be an object with \"name\", \"kind\" and \"value\"");
                continue;
            }
            string? name = OptionalString(v, "name");
            if (string.IsNullOrEmpty(name))
            {
                Problem($"{where} has no \"name\"");
                continue;
            }
            where = $"{(member == "globals" ? "global" : "variable")} \"{name}\"";
            CheckMembers(v, VariableMembers, where);
            string? kindName = OptionalString(v, "kind");
            if (!VariableKinds.TryParse(kindName, out var kind))
            {
                Problem($"{where} has kind \"{kindName}\"; the kinds are {KindList}");
                continue;
            }
            VariableKind? elementKind = null;
            if (kind == VariableKind.Array)
            {
                string? of = OptionalString(v, "of");
                // An array of arrays is refused here, so an accepted elementKind is never Array,
                // and it stays null for the other kinds.
                if (!VariableKinds.TryParse(of, out var e) || e == VariableKind.Array)
                {
                    Problem($"{where} is an array and needs \"of\": the kind of its elements ({KindList} but array)");
                    continue;
                }
                elementKind = e;
            }
            else if (v.TryGetProperty("of", out _)) Problem($"{where}: only an array has \"of\"");

            // Only an absent "value" takes the default, which for an array is a literal holding
            // null. An explicit JSON null counts as present and goes to ReadLiteral.
            DataValue? value = v.TryGetProperty("value", out var valueElement)
                ? ReadLiteral(valueElement, kind, elementKind, where)
                : new LiteralValue(kind == VariableKind.Array ? null : VariableKinds.DefaultOf(kind));
            if (value is null) continue;
            var def = new VariableDef(name, kind, elementKind, value);
            // The first definition of a name wins; a repeat enters neither the dictionary nor the
            // list, which keeps the two in step.
            if (!into.TryAdd(name, def)) Problem($"two {(member == "globals" ? "globals" : "variables")} are named \"{name}\"");
            else list.Add(def);
        }
        return list;
    }

    static string KindList => string.Join(", ", Enum.GetValues<VariableKind>().Select(VariableKinds.NameOf));

    // ---- states ------------------------------------------------------------------------------

    static readonly string[] StateMembers = ["name", "actions", "transitions"];
    static readonly string[] ActionMembers = ["type", "fields"];

    /// <summary>
    /// The element must be a JSON object; Read ensures this by passing on only elements in which it
    /// found a name.
    /// </summary>
    StateDef ReadState(string name, JsonElement element, HashSet<string> stateNames)
    {
        CheckMembers(element, StateMembers, "the state");
        var actions = new List<ActionDef>();
        if (element.TryGetProperty("actions", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) Problem("\"actions\" must be a list");
            else
            {
                int i = 0;
                foreach (var a in list.EnumerateArray())
                {
                    _actionIndex = i;
                    var action = ReadAction(a, i);
                    if (action is not null) actions.Add(action);
                    // Cleared here rather than in ReadAction, whose early returns would skip it.
                    // Otherwise problems in the transitions read next would be blamed on the last
                    // action.
                    _actionIndex = null;
                    _actionType = null;
                    i++;
                }
            }
        }
        return new StateDef(name, actions, ReadTransitions(element, "transitions", stateNames));
    }

    /// <summary>
    /// Returns null once it has reported an action that is not an object or whose type is missing
    /// or unknown; without a type there are no known fields to check against.
    /// </summary>
    ActionDef? ReadAction(JsonElement element, int index)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Problem("an action must be an object with \"type\" and \"fields\"");
            return null;
        }
        string? typeName = OptionalString(element, "type");
        // Set before the members are checked, so that those problems already carry the type.
        _actionType = typeName;
        CheckMembers(element, ActionMembers, "the action");
        if (string.IsNullOrEmpty(typeName))
        {
            Problem("the action has no \"type\"");
            return null;
        }
        var type = ActionRegistry.Find(typeName);
        if (type is null)
        {
            Problem($"unknown action type \"{typeName}\"");
            return null;
        }

        var bindings = new List<FieldBinding>();
        if (element.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) Problem("\"fields\" must be an object of field names and values");
            else
            {
                // EnumerateObject can yield the same name twice, as in {"a": 1, "a": 2}, whereas a
                // lookup by name would quietly give the last one.
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in fields.EnumerateObject())
                {
                    _field = member.Name;
                    // The order matters: the field must be found before its Shape is tested, and
                    // ReadField needs a Shape. A null result from ReadField adds no binding.
                    if (!seen.Add(member.Name)) Problem("the field is given twice");
                    else if (!type.Fields.TryGetValue(member.Name, out var field))
                        Problem($"{typeName} has no field \"{member.Name}\"");
                    else if (field.Shape is null)
                        Problem($"a field of type {field.Info.FieldType.Name} cannot be set from machine data");
                    else if (ReadField(member.Value, field.Shape) is { } given)
                        bindings.Add(new FieldBinding(field, given));
                    _field = null;
                }
            }
        }
        return new ActionDef(type, index, bindings);
    }

    List<TransitionDef> ReadTransitions(JsonElement element, string member, HashSet<string> stateNames)
    {
        var list = new List<TransitionDef>();
        if (!element.TryGetProperty(member, out var map)) return list;
        if (map.ValueKind != JsonValueKind.Object)
        {
            Problem($"\"{member}\" must be an object of event names and target states");
            return list;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in map.EnumerateObject())
        {
            string where = member == "globalTransitions" ? "global transition" : "transition";
            // The kind is tested before GetString, which throws on a number or an object; past
            // that test it cannot return null. Targets match by exact case, so "idle" does not
            // reach "Idle".
            if (t.Name.Length == 0) Problem($"a {where} has an empty event name");
            else if (!seen.Add(t.Name)) Problem($"the {where} on \"{t.Name}\" is given twice");
            else if (t.Value.ValueKind != JsonValueKind.String) Problem($"the {where} on \"{t.Name}\" must name a state");
            else if (!stateNames.Contains(t.Value.GetString()!))
                Problem($"the {where} on \"{t.Name}\" goes to the missing state \"{t.Value.GetString()}\"");
            else list.Add(new TransitionDef(t.Name, t.Value.GetString()!));
        }
        return list;
    }

    // ---- helpers -----------------------------------------------------------------------------

    void CheckMembers(JsonElement element, string[] known, string what)
    {
        // Enumerating throws on anything but an object, so callers test the kind first.
        foreach (var m in element.EnumerateObject())
            if (Array.IndexOf(known, m.Name) < 0)
                Problem($"{what} has an unknown member \"{m.Name}\" (known: {string.Join(", ", known)})");
    }

    /// <summary>
    /// Null means absent or not a text, and only the second is recorded; JSON null is among the
    /// second. An empty text is returned as it is, so callers that need a name test for it.
    /// </summary>
    string? OptionalString(JsonElement element, string member)
    {
        if (!element.TryGetProperty(member, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Problem($"\"{member}\" must be a text");
        return null;
    }

    /// <summary>
    /// Copies the current place at the moment of the call, so the place fields must be set before a
    /// check runs.
    /// </summary>
    void Problem(string problem) =>
        _problems.Add(new MachineProblem(file, _state, _actionIndex, _actionType, _field, problem));

    void Throw() => throw new MachineDataException(_problems.ToArray());
}
