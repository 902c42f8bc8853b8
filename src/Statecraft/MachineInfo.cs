namespace Statecraft;

/// <summary>A snapshot of one machine for the debug overlay.</summary>
public sealed record MachineInfo(
    string ObjectName,
    string MachineName,
    string? State,
    float StateTime,
    bool Running,
    IReadOnlyList<VariableInfo> Variables,
    IReadOnlyList<EventRecord> RecentEvents);

/// <summary>One variable as the overlay shows it.</summary>
public sealed record VariableInfo(string Name, VariableKind Kind, string Value)
{
    internal static VariableInfo Of(Variable v) => new(v.Name, v.Kind, v.ValueText);
}

/// <summary>What became of an event a machine received.</summary>
public enum EventOutcome
{
    /// <summary>It had a transition: the machine changed state.</summary>
    Transition,
    /// <summary>The state had no transition for it.</summary>
    Ignored,
    /// <summary>It was sent from a state already left, or an earlier event of the same batch changed the state.</summary>
    Dropped,
}

/// <summary>One received event, newest last in <see cref="MachineInfo.RecentEvents"/>.</summary>
public sealed record EventRecord(string Event, int Frame, EventOutcome Outcome, string? FromState, string? ToState)
{
    public override string ToString() => Outcome switch
    {
        EventOutcome.Transition => $"{Event}: {FromState} -> {ToState} (frame {Frame})",
        _ => $"{Event}: {Outcome.ToString().ToLowerInvariant()} in {FromState ?? "no state"} (frame {Frame})",
    };
}
