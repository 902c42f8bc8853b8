namespace Statecraft;

/// <summary>
/// A variable holding a list of values of one kind (objects, ints...). Its length changes only
/// when all values are replaced or it is resized.
/// </summary>
public sealed class ArrayVariable : Variable
{
    object?[] _values;

    internal ArrayVariable(string name, VariableKind elementKind, IEnumerable<object?>? values = null)
        : base(name, VariableKind.Array)
    {
        if (elementKind == VariableKind.Array) throw new ArgumentException("an array cannot hold arrays", nameof(elementKind));
        ElementKind = elementKind;
        _values = [];
        if (values is not null) ReplaceAll(values);
    }

    public VariableKind ElementKind { get; }
    public int Length => _values.Length;
    public IReadOnlyList<object?> Values => _values;

    /// <summary>The element at <paramref name="index"/>; an index outside the array throws.</summary>
    public object? Get(int index) => _values[index];

    public void Set(int index, object? value)
    {
        Check(value);
        _values[index] = value;
    }

    /// <summary>Replaces every value; the length becomes the number of values given.</summary>
    public void ReplaceAll(IEnumerable<object?> values)
    {
        var copy = values.ToArray();
        foreach (var v in copy) Check(v);
        _values = copy;
    }

    /// <summary>Changes the length, keeping the first values and filling new places with the kind's default.</summary>
    public void Resize(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        int old = _values.Length;
        Array.Resize(ref _values, length);
        for (int i = old; i < length; i++) _values[i] = VariableKinds.DefaultOf(ElementKind);
    }

    public override object? BoxedValue
    {
        get => _values;
        set => ReplaceAll(value as IEnumerable<object?> ?? throw new ArgumentException($"array variable \"{Name}\" takes a list of values"));
    }

    public override string ValueText =>
        $"{VariableKinds.NameOf(ElementKind)}[{_values.Length}] {{{string.Join(", ", _values.Select(Describe))}}}";

    void Check(object? value)
    {
        if (!VariableKinds.Fits(ElementKind, value))
            throw new ArgumentException($"array \"{Name}\" holds {VariableKinds.NameOf(ElementKind)} values, not {value?.GetType().Name ?? "none"}");
    }
}
