namespace Statecraft;

/// <summary>
/// An array field: bound to an array variable, or holding a literal list of its own. Element
/// access, length and replacing all values go straight to the bound variable.
/// </summary>
public sealed class ArrayVar : VariableField
{
    ArrayVariable? _variable;
    readonly ArrayVariable _literal;

    public ArrayVar() : this(VariableKind.Object) { }

    public ArrayVar(VariableKind elementKind, IEnumerable<object?>? values = null)
    {
        _literal = new ArrayVariable("", elementKind, values);
    }

    public override VariableKind Kind => VariableKind.Array;
    public override Variable? Variable => _variable;

    ArrayVariable Target => _variable ?? _literal;

    public VariableKind ElementKind => Target.ElementKind;
    public int Length => Target.Length;
    public IReadOnlyList<object?> Values => Target.Values;
    public object? Get(int index) => Target.Get(index);
    public void Set(int index, object? value) => Target.Set(index, value);
    public void ReplaceAll(IEnumerable<object?> values) => Target.ReplaceAll(values);
    public void Resize(int length) => Target.Resize(length);

    /// <summary>The elements that are of type T (for example the scene objects of an object array).</summary>
    public IEnumerable<T> OfType<T>() => Target.Values.OfType<T>();

    public void Bind(ArrayVariable? variable)
    {
        _variable = variable;
        UseVariable = true;
    }

    public static ArrayVar None => MakeNone();

    internal override void BindAny(Variable? variable) => Bind(variable is null ? null
        : variable as ArrayVariable ?? throw new ArgumentException(
            $"an array field cannot use the {VariableKinds.NameOf(variable.Kind)} variable \"{variable.Name}\""));

    private protected override string LiteralText => _literal.ValueText;

    static ArrayVar MakeNone()
    {
        var field = new ArrayVar();
        field.Bind(null);
        return field;
    }
}
