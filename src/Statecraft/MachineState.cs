namespace Statecraft;

/// <summary>One state of a running machine: its actions in order and where its events lead.</summary>
internal sealed class MachineState(string name, StateAction[] actions)
{
    public string Name { get; } = name;
    public StateAction[] Actions { get; } = actions;
    public Dictionary<string, MachineState> Transitions { get; } = new(StringComparer.Ordinal);

    /// <summary>The hooks at least one of the actions overrides.</summary>
    public ActionHooks Hooks { get; } = actions.Aggregate(ActionHooks.None, (h, a) => h | a.Hooks);

    public override string ToString() => Name;
}
