using System.Globalization;
using System.Numerics;
using Engine;

namespace Statecraft;

/// <summary>
/// A named value of a machine's variable set or of the global store. Actions read and write it
/// through their fields; game code finds it by name and kind.
/// </summary>
public abstract class Variable
{
    private protected Variable(string name, VariableKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public VariableKind Kind { get; }

    /// <summary>The value, boxed: for inspection and for code that handles every kind alike.</summary>
    public abstract object? BoxedValue { get; set; }

    /// <summary>The value as the debug overlay shows it.</summary>
    public virtual string ValueText => Describe(BoxedValue);

    public override string ToString() => $"{Name} ({VariableKinds.NameOf(Kind)}) = {ValueText}";

    internal static string Describe(object? value) => value switch
    {
        null => "none",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###}, {v.Y:0.###}, {v.Z:0.###})"),
        IDestroyable d when d.IsDestroyed => "destroyed",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

/// <summary>A variable of one of the single-value kinds.</summary>
public sealed class Variable<T> : Variable
{
    T _value;

    internal Variable(string name, VariableKind kind, T value) : base(name, kind)
    {
        _value = value;
    }

    public T Value
    {
        get => _value;
        // A string variable never holds null: none reads as the empty text.
        set => _value = value is null && typeof(T) == typeof(string) ? (T)(object)"" : value;
    }

    public override object? BoxedValue
    {
        get => _value;
        set
        {
            if (!VariableKinds.Fits(Kind, value))
                throw new ArgumentException($"variable \"{Name}\" holds {VariableKinds.NameOf(Kind)} values, not {value?.GetType().Name ?? "none"}");
            Value = (T)value!;
        }
    }
}
