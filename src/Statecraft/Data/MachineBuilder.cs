/*
 * Builds a running machine from a checked definition in a single pass. The static Build makes a
 * builder for one run; it prepares the variables first, because action fields bind to them through
 * Lookup, then creates the states and fills the fields of their actions. Failures on the way are
 * collected by Problem, with the place taken from _state, _action and _field, and are thrown
 * together before any transition is linked. New globals wait in a store of their own and are
 * handed to the shared one near the end.
 */
using System.Collections;
using Engine;

namespace Statecraft;

/// <summary>What a machine runs: built from machine data for one machine component.</summary>
internal sealed record BuiltMachine(
    VariableStore Variables,
    IReadOnlyList<MachineState> States,
    MachineState Start,
    Dictionary<string, MachineState> GlobalTransitions);

/// <summary>
/// Turns machine data into a machine's variables, states and action instances. Everything is
/// made fresh and checked before anything shared changes: a failure leaves the global store as
/// it was, and the machine gets nothing.
/// </summary>
internal sealed class MachineBuilder
{
    readonly MachineData _data;
    readonly Machine _machine;
    readonly VariableStore _globals;
    /// <summary>
    /// Globals the shared store lacks wait here until the build has passed its problem check.
    /// Lookup searches this store before the shared one, so fields can already bind to them.
    /// </summary>
    readonly VariableStore _newGlobals = new();
    readonly VariableStore _locals = new();
    /// <summary>
    /// Problems are collected rather than thrown one by one, so a single exception can report
    /// several bad fields and actions.
    /// </summary>
    readonly List<MachineProblem> _problems = [];
    /// <summary>
    /// The place being worked on, which Problem copies into its report. The three fields are set
    /// before a step and cleared after it; a problem met while preparing variables therefore
    /// carries no state, action or field.
    /// </summary>
    string? _state;
    ActionDef? _action;
    string? _field;

    MachineBuilder(MachineData data, Machine machine, VariableStore globals)
    {
        _data = data;
        _machine = machine;
        _globals = globals;
    }

    /// <exception cref="MachineDataException">A named object is missing, or a global exists with another kind.</exception>
    public static BuiltMachine Build(MachineData data, Machine machine, VariableStore globals) =>
        new MachineBuilder(data, machine, globals).Build();

    BuiltMachine Build()
    {
        foreach (var def in _data.Globals) PrepareGlobal(def);
        foreach (var def in _data.Variables) AddVariable(_locals, def, $"variable \"{def.Name}\"");

        var states = new List<MachineState>();
        foreach (var s in _data.States)
        {
            _state = s.Name;
            var actions = new List<StateAction>();
            foreach (var a in s.Actions)
            {
                _action = a;
                // An action that could not be made is left out here, but its problem is already
                // recorded, so the shortened list does not get past the check below the loop.
                if (CreateAction(a) is { } action) actions.Add(action);
                _action = null;
            }
            // A state needs its finished action array and Attach needs the state, hence the second
            // pass over the actions.
            var state = new MachineState(s.Name, actions.ToArray());
            foreach (var action in state.Actions) action.Attach(state);
            states.Add(state);
            _state = null;
        }

        // Must stay ahead of the adoption of globals: up to here only the builder's own stores and
        // fresh objects have been filled.
        if (_problems.Count > 0) throw new MachineDataException(_problems.ToArray());

        // Relies on unique state names and existing targets in the definition: ToDictionary throws
        // on a duplicate name, and the indexer on an unknown one.
        var byName = states.ToDictionary(s => s.Name, StringComparer.Ordinal);
        // Runs once all states exist, since a transition may lead to a later state or back to its
        // own. Zip pairs by position, which works because the loop above adds one state per
        // definition in the same order. If an event occurs twice in a state, the last target wins.
        foreach (var (def, state) in _data.States.Zip(states))
            foreach (var t in def.Transitions) state.Transitions[t.Event] = byName[t.Target];
        var globalTransitions = new Dictionary<string, MachineState>(StringComparer.Ordinal);
        foreach (var t in _data.GlobalTransitions) globalTransitions[t.Event] = byName[t.Target];

        foreach (var v in _newGlobals.All.ToArray()) _globals.Adopt(v);
        return new BuiltMachine(_locals, states, byName[_data.StartState], globalTransitions);
    }

    // ---- variables ---------------------------------------------------------------------------

    void PrepareGlobal(VariableDef def)
    {
        // A global that already exists keeps its current value; the definition's start value only
        // counts when the name is new. If the store holds an Int of 7 and the data declares the
        // same name as an Int of 0, the machine sees 7.
        var existing = _globals.Find(def.Name);
        if (existing is null)
        {
            AddVariable(_newGlobals, def, $"global \"{def.Name}\"");
            return;
        }
        // Two arrays also need the same element kind: an array of Int does not pass for an array
        // of Float. The cast is reached only when both kinds are Array.
        bool sameKind = existing.Kind == def.Kind
                        && (def.Kind != VariableKind.Array || ((ArrayVariable)existing).ElementKind == def.ElementKind);
        if (!sameKind)
            Problem($"the global \"{def.Name}\" already holds {Describe(existing)}; this machine uses it as {Describe(def.Kind, def.ElementKind)}");
    }

    void AddVariable(VariableStore store, VariableDef def, string what)
    {
        if (def.Kind == VariableKind.Array)
        {
            // A value that is not a list gives an empty array. That is the case for an array
            // global first seen in a binding, whose start value is a null literal.
            var items = def.Value is ListValue list ? list.Items.Select(i => Value(i, what)).ToArray() : [];
            store.AddArray(def.Name, def.ElementKind!.Value, items);
        }
        else store.Add(def.Name, def.Kind, Value(def.Value, what));
    }

    /// <summary>A plain value: a literal or a referenced object.</summary>
    object? Value(DataValue given, string what) => given switch
    {
        LiteralValue l => l.Value,
        ObjectRef r => Resolve(r, what),
        AssetRef a => LoadAsset(a, what),
        _ => throw new InvalidOperationException($"unexpected {given} for {what}"),
    };

    /// <summary>
    /// The variable a binding names. A global of another kind was reported when the globals were
    /// checked; the field is then left unbound, as the machine will not be used anyway.
    /// </summary>
    Variable? Lookup(VariableRef v, VariableKind kind)
    {
        // Returns null for a missing variable as well as for one of another kind. Only the main
        // kind is compared; element kinds of globals are compared in PrepareGlobal.
        var variable = v.Global ? _newGlobals.Find(v.Name) ?? _globals.Find(v.Name) : _locals.Find(v.Name);
        return variable?.Kind == kind ? variable : null;
    }

    // ---- actions -----------------------------------------------------------------------------

    StateAction? CreateAction(ActionDef def)
    {
        StateAction action;
        try
        {
            // Reset runs before the data is applied, so a default it writes gives way to a value
            // from the data. In the other order the defaults would win. An exception from these
            // calls becomes a problem, and the build goes on to the next action.
            action = def.Type.Create();
            action.Prepare(_machine, def.Type.Hooks);
            action.Reset();
        }
        catch (Exception ex)
        {
            Problem($"the action could not be made: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        foreach (var binding in def.Fields)
        {
            _field = binding.Field.Name;
            var value = Materialize(binding.Value, binding.Field.Shape!);
            // Reflection throws ArgumentException when the value's type does not fit the field; it
            // is recorded and the remaining fields are still tried.
            try { binding.Field.Info.SetValue(action, value); }
            catch (ArgumentException ex) { Problem(ex.Message); }
            _field = null;
        }
        // Has to come last: only after Reset and the data does a null mean that nothing filled the
        // field.
        FillMissing(action, def.Type);
        return action;
    }

    /// <summary>Gives every field the data left empty (null) the empty value of its kind, so actions need no null tests.</summary>
    static void FillMissing(StateAction action, ActionType type)
    {
        foreach (var field in type.Fields.Values)
        {
            // Plain fields keep their null, as do fields that have no shape.
            if (field.Shape is not { Form: not FieldForm.Plain } shape || field.Info.GetValue(action) is not null) continue;
            field.Info.SetValue(action, EmptyOf(shape));
        }
    }

    /// <summary>
    /// An array field needs an element kind even when empty, so an unspecified one becomes Object.
    /// The other variable fields are made by reflection and need a parameterless constructor.
    /// </summary>
    static object EmptyOf(FieldShape shape) => shape.Form switch
    {
        FieldForm.Variable when shape.VariableKind == VariableKind.Array => new ArrayVar(shape.ElementKind ?? VariableKind.Object),
        FieldForm.Variable => Activator.CreateInstance(shape.Type)!,
        FieldForm.Event => new EventField(),
        FieldForm.OwnerOrObject => new OwnerOrObject(),
        FieldForm.LayerList => new LayerList(),
        _ => MakeList(shape, []),
    };

    /// <summary>
    /// Turns a data value into the object stored in a field. The casts rely on the value having
    /// been read for this same shape, as the reader's ReadField does. Lists recurse: [1, {"var":
    /// "x"}] for a list of FloatVar gives one field holding 1 and one bound to x.
    /// </summary>
    object? Materialize(DataValue given, FieldShape shape)
    {
        string what = "the field";
        switch (shape.Form)
        {
            case FieldForm.Variable:
                return VariableField(given, shape);
            case FieldForm.Event:
                return new EventField(((EventValue)given).Name);
            case FieldForm.OwnerOrObject:
                return given switch
                {
                    OwnerValue => new OwnerOrObject(),
                    NoneValue => new OwnerOrObject(ObjectVar.None),
                    ObjectRef r => new OwnerOrObject(new ObjectVar(Resolve(r, what) as SceneObject)),
                    _ => new OwnerOrObject((ObjectVar)VariableField(given, FieldShape.Of(typeof(ObjectVar))!)),
                };
            case FieldForm.LayerList:
                // One definition can build many machines, so the array is cloned; otherwise the
                // layer list would be given the definition's own array.
                return new LayerList((int[])((int[])((LiteralValue)given).Value!).Clone());
            case FieldForm.List:
                var items = ((ListValue)given).Items.Select(i => Materialize(i, shape.Item!)).ToArray();
                return MakeList(shape, items);
            default:
                return Value(given, what);
        }
    }

    /// <summary>
    /// Makes a field in one of three states: bound to no variable, bound to a named one, or holding
    /// a literal of its own.
    /// </summary>
    VariableField VariableField(DataValue given, FieldShape shape)
    {
        var kind = shape.VariableKind;
        if (kind == VariableKind.Array)
        {
            // The fallback to Object does not meet a literal list: the reader accepts only a
            // binding when the field leaves its element kind open.
            var array = new ArrayVar(shape.ElementKind ?? VariableKind.Object,
                given is ListValue list ? list.Items.Select(i => Value(i, "an element")) : null);
            if (given is NoneValue) array.Bind(null);
            else if (given is VariableRef v) array.Bind((ArrayVariable?)Lookup(v, kind));
            return array;
        }
        var field = (VariableField)Activator.CreateInstance(shape.Type)!;
        switch (given)
        {
            case NoneValue:
                field.BindAny(null);
                break;
            case VariableRef v:
                field.BindAny(Lookup(v, kind));
                break;
            default:
                // Unboxing needs the exact type, so a Float must arrive as a boxed float, not a
                // double; the reader converts it before storing it. The empty field made above is
                // replaced here by one built around the value.
                var value = Value(given, "the field");
                field = kind switch
                {
                    VariableKind.Float => new FloatVar((float)value!),
                    VariableKind.Int => new IntVar((int)value!),
                    VariableKind.Bool => new BoolVar((bool)value!),
                    VariableKind.String => new StringVar((string?)value),
                    VariableKind.Vector3 => new Vector3Var((System.Numerics.Vector3)value!),
                    VariableKind.Object => new ObjectVar(value as SceneObject),
                    _ => new AssetVar(value),
                };
                break;
        }
        return field;
    }

    /// <summary>
    /// The array is created with the real item type, because an object[] could not be assigned to a
    /// typed array field. Other list types must implement the non-generic IList and have a
    /// parameterless constructor.
    /// </summary>
    static object MakeList(FieldShape shape, object?[] items)
    {
        var itemType = shape.Item!.Type;
        if (shape.Type.IsArray)
        {
            var array = Array.CreateInstance(itemType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(shape.Type)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    // ---- objects -----------------------------------------------------------------------------

    object? Resolve(ObjectRef r, string what)
    {
        // Looks the path up in the machine's world at build time. A failed lookup is recorded and
        // yields null, which lets the caller carry on and find further problems before the build
        // is refused.
        var obj = ObjectPaths.Find(_machine.World, r.Path);
        if (obj is null)
        {
            Problem($"{what} names the object \"{r.Path}\", which is not in the scene");
            return null;
        }
        if (r.WantTransform) return obj.Transform;
        if (r.Component is null) return obj;
        var component = obj.GetComponent(r.Component);
        if (component is null)
            Problem($"{what} names a {ComponentRegistry.NameOf(r.Component) ?? r.Component.Name} on \"{r.Path}\", which has none");
        return component;
    }

    /// <summary>
    /// Only AssetLoadException becomes a problem; other exceptions leave the builder and end the
    /// build at once.
    /// </summary>
    object? LoadAsset(AssetRef a, string what)
    {
        try
        {
            return AssetDatabase.Load(a.Path, a.Type);
        }
        catch (AssetLoadException ex)
        {
            Problem($"{what}: {ex.Message}");
            return null;
        }
    }

    // ---- problems ----------------------------------------------------------------------------

    void Problem(string problem) => _problems.Add(new MachineProblem(
        _data.File, _state, _action?.Index, _action?.Type.Name, _field, problem));

    static string Describe(Variable v) =>
        Describe(v.Kind, (v as ArrayVariable)?.ElementKind);

    static string Describe(VariableKind kind, VariableKind? element) =>
        kind == VariableKind.Array ? $"an array of {VariableKinds.NameOf(element!.Value)}" : VariableKinds.WithArticle(kind);
}
