/*
 * Holds variables in two collections over the same objects: a list that keeps the order of adding
 * and a dictionary for exact, case-sensitive lookup by name. Every addition ends in the private
 * generic Add, which refuses an empty or taken name, so both collections always hold the same set.
 * The typed getters go through Find and cast the result. The store hands out the Variable objects
 * themselves, so a value set through one reference is seen by every holder.
 */
using System.Numerics;
using Engine;

namespace Statecraft;

/// <summary>
/// A set of named variables: one per machine, and the one global store
/// (<see cref="Machine.Globals"/>). Lookups by name and kind give none when the name is missing
/// or holds another kind, so callers fall back to their own default.
/// </summary>
public sealed class VariableStore
{
    readonly List<Variable> _ordered = [];
    readonly Dictionary<string, Variable> _byName = new(StringComparer.Ordinal);

    /// <summary>Every variable in the order it was added.</summary>
    public IReadOnlyList<Variable> All => _ordered;
    public int Count => _ordered.Count;

    public bool Contains(string name) => _byName.ContainsKey(name);

    public Variable? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// The cast tests the exact generic type, with no conversion: GetFloat on an int variable gives
    /// null, and GetAsset on an object variable does too, since Variable&lt;SceneObject&gt; is not
    /// a Variable&lt;object&gt;.
    /// </summary>
    public Variable<float>? GetFloat(string name) => Find(name) as Variable<float>;
    public Variable<int>? GetInt(string name) => Find(name) as Variable<int>;
    public Variable<bool>? GetBool(string name) => Find(name) as Variable<bool>;
    public Variable<string>? GetString(string name) => Find(name) as Variable<string>;
    public Variable<Vector3>? GetVector3(string name) => Find(name) as Variable<Vector3>;
    public Variable<SceneObject?>? GetObject(string name) => Find(name) as Variable<SceneObject?>;
    public Variable<object?>? GetAsset(string name) => Find(name) as Variable<object?>;
    public ArrayVariable? GetArray(string name) => Find(name) as ArrayVariable;

    public Variable<float> AddFloat(string name, float value = 0f) => Add(new Variable<float>(name, VariableKind.Float, value));
    public Variable<int> AddInt(string name, int value = 0) => Add(new Variable<int>(name, VariableKind.Int, value));
    public Variable<bool> AddBool(string name, bool value = false) => Add(new Variable<bool>(name, VariableKind.Bool, value));
    /// <summary>
    /// The constructor stores its value without going through the Value setter, so null has to
    /// become empty text here.
    /// </summary>
    public Variable<string> AddString(string name, string value = "") => Add(new Variable<string>(name, VariableKind.String, value ?? ""));
    public Variable<Vector3> AddVector3(string name, Vector3 value = default) => Add(new Variable<Vector3>(name, VariableKind.Vector3, value));
    public Variable<SceneObject?> AddObject(string name, SceneObject? value = null) => Add(new Variable<SceneObject?>(name, VariableKind.Object, value));
    /// <summary>
    /// The parameter type object lets anything through, so the kind is checked at run time; the
    /// other typed adders rely on the compiler.
    /// </summary>
    public Variable<object?> AddAsset(string name, object? value = null) => Add(new Variable<object?>(name, VariableKind.Asset, Checked(VariableKind.Asset, value)));

    public ArrayVariable AddArray(string name, VariableKind elementKind, IEnumerable<object?>? values = null) =>
        Add(new ArrayVariable(name, elementKind, values));

    /// <summary>Adds a variable of any single-value kind, holding <paramref name="value"/> or the kind's default.</summary>
    public Variable Add(string name, VariableKind kind, object? value = null)
    {
        value ??= VariableKinds.DefaultOf(kind);
        // Must come before the casts below, which only unbox the exact type: an int 3 given for a
        // Float is rejected here with a message naming the kind, while null has already become 0f.
        Checked(kind, value);
        return kind switch
        {
            VariableKind.Float => AddFloat(name, (float)value!),
            VariableKind.Int => AddInt(name, (int)value!),
            VariableKind.Bool => AddBool(name, (bool)value!),
            VariableKind.String => AddString(name, (string)value!),
            VariableKind.Vector3 => AddVector3(name, (Vector3)value!),
            VariableKind.Object => AddObject(name, (SceneObject?)value),
            VariableKind.Asset => AddAsset(name, value),
            _ => throw new ArgumentException("use AddArray for an array variable", nameof(kind)),
        };
    }

    /// <summary>Takes over a variable made elsewhere (a machine's new globals, once the machine is known to be good).</summary>
    internal void Adopt(Variable variable) => Add(variable);

    public bool Remove(string name)
    {
        if (!_byName.Remove(name, out var v)) return false;
        // Searches the list by reference and closes the gap, so the remaining variables keep their
        // order.
        _ordered.Remove(v);
        return true;
    }

    public void Clear()
    {
        _ordered.Clear();
        _byName.Clear();
    }

    T Add<T>(T variable) where T : Variable
    {
        if (string.IsNullOrEmpty(variable.Name)) throw new ArgumentException("a variable needs a name");
        // Claims the name before touching the list, so a duplicate throws with both collections
        // unchanged.
        if (!_byName.TryAdd(variable.Name, variable))
            throw new ArgumentException($"a variable named \"{variable.Name}\" already exists");
        _ordered.Add(variable);
        return variable;
    }

    static object? Checked(VariableKind kind, object? value) =>
        VariableKinds.Fits(kind, value) ? value
            : throw new ArgumentException($"a {VariableKinds.NameOf(kind)} variable cannot hold {value?.GetType().Name ?? "none"}");
}
