namespace Kestrel;

/// <summary>How a change request treats a transition that is already running.</summary>
public enum StateTransition
{
    /// <summary>A change during a transition is redirected or queued.</summary>
    Safe = 0,

    /// <summary>A change stops the running transition, exit and enter routines, and runs no exit routine.</summary>
    Overwrite = 1,
}
