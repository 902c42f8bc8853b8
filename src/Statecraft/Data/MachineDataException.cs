namespace Statecraft;

/// <summary>One thing wrong with machine data, and exactly where: file, state, action and field.</summary>
public sealed record MachineProblem(string File, string? State, int? ActionIndex, string? ActionType, string? Field, string Problem)
{
    public override string ToString()
    {
        var where = new List<string>();
        if (State is not null) where.Add($"state \"{State}\"");
        if (ActionIndex is { } i) where.Add(ActionType is null ? $"action {i}" : $"action {i} ({ActionType})");
        if (Field is not null) where.Add($"field \"{Field}\"");
        return where.Count == 0 ? $"{File}: {Problem}" : $"{File}: {string.Join(", ", where)}: {Problem}";
    }
}

/// <summary>
/// Machine data that cannot be used. It lists every problem found; nothing of the machine is
/// loaded or created.
/// </summary>
public sealed class MachineDataException(IReadOnlyList<MachineProblem> problems)
    : Exception(string.Join(Environment.NewLine, problems))
{
    public IReadOnlyList<MachineProblem> Problems { get; } = problems;
}
