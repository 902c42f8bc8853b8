using System.Numerics;
using Engine;

namespace Statecraft;

// The typed fields actions declare. A literal converts implicitly: `public FloatVar maxWait = 25f;`.
// `X.None` gives a new field set to use a variable with none chosen.

public sealed class FloatVar : VariableField<float>
{
    public FloatVar() : base(0f) { }
    public FloatVar(float value) : base(value) { }
    public override VariableKind Kind => VariableKind.Float;
    public static FloatVar None => MakeNone(new FloatVar());
    public static implicit operator FloatVar(float value) => new(value);
}

public sealed class IntVar : VariableField<int>
{
    public IntVar() : base(0) { }
    public IntVar(int value) : base(value) { }
    public override VariableKind Kind => VariableKind.Int;
    public static IntVar None => MakeNone(new IntVar());
    public static implicit operator IntVar(int value) => new(value);
}

public sealed class BoolVar : VariableField<bool>
{
    public BoolVar() : base(false) { }
    public BoolVar(bool value) : base(value) { }
    public override VariableKind Kind => VariableKind.Bool;
    public static BoolVar None => MakeNone(new BoolVar());
    public static implicit operator BoolVar(bool value) => new(value);
}

/// <summary>A text field; it never reads as null (none reads as the empty text).</summary>
public sealed class StringVar : VariableField<string>
{
    public StringVar() : base("") { }
    public StringVar(string? value) : base(value ?? "") { }
    public override VariableKind Kind => VariableKind.String;
    public static StringVar None => MakeNone(new StringVar());
    public static implicit operator StringVar(string? value) => new(value);
}

public sealed class Vector3Var : VariableField<Vector3>
{
    public Vector3Var() : base(Vector3.Zero) { }
    public Vector3Var(Vector3 value) : base(value) { }
    public override VariableKind Kind => VariableKind.Vector3;
    public static Vector3Var None => MakeNone(new Vector3Var());
    public static implicit operator Vector3Var(Vector3 value) => new(value);
}

/// <summary>A scene-object field. A destroyed object still reads back: test it with <see cref="Live"/>.</summary>
public sealed class ObjectVar : VariableField<SceneObject?>
{
    public ObjectVar() : base(null) { }
    public ObjectVar(SceneObject? value) : base(value) { }
    public override VariableKind Kind => VariableKind.Object;
    public static ObjectVar None => MakeNone(new ObjectVar());
    public static implicit operator ObjectVar(SceneObject? value) => new(value);
}

/// <summary>A field holding an engine object that is not a scene object: an asset or a component.</summary>
public sealed class AssetVar : VariableField<object?>
{
    public AssetVar() : base(null) { }
    public AssetVar(object? value) : base(value) { }
    public override VariableKind Kind => VariableKind.Asset;
    public static AssetVar None => MakeNone(new AssetVar());
}
