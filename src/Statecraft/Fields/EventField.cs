using System.Diagnostics.CodeAnalysis;

namespace Statecraft;

/// <summary>
/// An event an action may send to its machine, named in machine data. An empty field (no name)
/// sends nothing, so an action can always send it without testing.
/// </summary>
public sealed class EventField
{
    public EventField(string? name = null)
    {
        Name = string.IsNullOrEmpty(name) ? null : name;
    }

    public string? Name { get; }

    public bool IsEmpty => Name is null;

    /// <summary>True for a missing field (null) as for an empty one.</summary>
    public static bool IsNullOrEmpty([NotNullWhen(false)] EventField? field) => field is null || field.IsEmpty;

    public static implicit operator EventField(string? name) => new(name);

    public override string ToString() => Name ?? "(none)";
}
