using System.Reflection;

namespace Statecraft;

/// <summary>What a listing shows of an action class.</summary>
public sealed record ActionInfo(string Name, Type Type, string? Category, string? Tooltip, IReadOnlyList<ActionFieldInfo> Fields)
{
    internal static ActionInfo Of(ActionType type) => new(
        type.Name,
        type.Type,
        type.Type.GetCustomAttribute<ActionCategoryAttribute>()?.Category,
        type.Type.GetCustomAttribute<ActionTooltipAttribute>()?.Text,
        type.Fields.Values.Where(f => f.Shape is not null).Select(f => new ActionFieldInfo(
            f.Name,
            f.Shape!.Describe(),
            f.Info.GetCustomAttribute<ActionTooltipAttribute>()?.Text,
            f.Info.IsDefined(typeof(RequiredFieldAttribute)),
            f.Info.IsDefined(typeof(VariableOnlyAttribute)))).ToArray());
}

/// <summary>One field of an action as a listing shows it; <see cref="Takes"/> says what data may put there.</summary>
public sealed record ActionFieldInfo(string Name, string Takes, string? Tooltip, bool Required, bool VariableOnly);
