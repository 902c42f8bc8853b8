using System.Diagnostics.CodeAnalysis;

namespace Statecraft;

/// <summary>
/// An action field that machine data binds to a variable or fills with a literal. Reads and
/// writes go straight through to the bound variable, so what one action writes the next one
/// reads. A field set to use a variable with no variable chosen is none: its reads give the
/// literal default and callers are expected to test <see cref="IsNone"/> and use their own.
/// </summary>
public abstract class VariableField
{
    /// <summary>True when the field is meant to use a variable, chosen or not.</summary>
    public bool UseVariable { get; private protected set; }

    /// <summary>The bound variable, or null for a literal or a none field.</summary>
    public abstract Variable? Variable { get; }

    /// <summary>Set to use a variable, but none is chosen.</summary>
    public bool IsNone => UseVariable && Variable is null;

    public abstract VariableKind Kind { get; }

    /// <summary>True for a missing field (null) as for a none one: the test actions use before falling back.</summary>
    public static bool IsNoneOrNull([NotNullWhen(false)] VariableField? field) => field is null || field.IsNone;

    /// <summary>Binds the field to a variable of its own kind; null makes it none.</summary>
    internal abstract void BindAny(Variable? variable);

    public override string ToString() =>
        Variable is { } v ? "{" + v.Name + "}" : IsNone ? "none" : LiteralText;

    private protected abstract string LiteralText { get; }
}

/// <summary>The shared body of the single-value fields (<see cref="FloatVar"/>, <see cref="IntVar"/>...).</summary>
public abstract class VariableField<T> : VariableField
{
    T _literal;
    Variable<T>? _variable;

    private protected VariableField(T literal)
    {
        _literal = literal;
    }

    /// <summary>The bound variable's value, or the literal when the field holds one.</summary>
    public T Value
    {
        get => _variable is null ? _literal : _variable.Value;
        set
        {
            if (_variable is null) _literal = value;
            else _variable.Value = value;
        }
    }

    public override Variable? Variable => _variable;

    /// <summary>Reads and writes <paramref name="variable"/> from now on; null makes the field none.</summary>
    public void Bind(Variable<T>? variable)
    {
        if (variable is not null && variable.Kind != Kind)
            throw new ArgumentException($"a {VariableKinds.NameOf(Kind)} field cannot use the {VariableKinds.NameOf(variable.Kind)} variable \"{variable.Name}\"");
        _variable = variable;
        UseVariable = true;
    }

    internal override void BindAny(Variable? variable) => Bind(variable is null ? null
        : variable as Variable<T> ?? throw new ArgumentException(
            $"a {VariableKinds.NameOf(Kind)} field cannot use the {VariableKinds.NameOf(variable.Kind)} variable \"{variable.Name}\""));

    private protected override string LiteralText => Statecraft.Variable.Describe(_literal);

    /// <summary>Makes <paramref name="field"/> none and returns it, for resets: <c>x = FloatVar.None</c>.</summary>
    private protected static TField MakeNone<TField>(TField field) where TField : VariableField<T>
    {
        field.Bind(null);
        return field;
    }
}
