namespace Statecraft;

/// <summary>
/// Marks an action class that machine data may name, under the given name (the class name by
/// default). <see cref="ActionRegistry.RegisterAssembly"/> picks these up.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MachineActionAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

// Descriptive marks for listings of actions and their fields (the debug overlay, docs). The
// runtime does not act on them: a required field left out of machine data is still just empty.

/// <summary>The group an action is listed under ("Custom Actions", "Agents AI").</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ActionCategoryAttribute(string category) : Attribute
{
    public string Category { get; } = category;
}

/// <summary>A short help text for an action or one of its fields.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field, Inherited = false)]
public sealed class ActionTooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}

/// <summary>The field should be filled in machine data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredFieldAttribute : Attribute
{
}

/// <summary>The field should be bound to a variable, not given a literal (it receives a result).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class VariableOnlyAttribute : Attribute
{
}

/// <summary>
/// The kind of element an <see cref="ArrayVar"/> field holds. Unlike the marks above the loader
/// uses it: it checks bound arrays and reads literal lists by it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ArrayOfAttribute(VariableKind elementKind) : Attribute
{
    public VariableKind ElementKind { get; } = elementKind;
}
