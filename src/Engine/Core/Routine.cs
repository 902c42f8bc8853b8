using System.Collections;

namespace Engine;

/// <summary>
/// A resumable routine run by the loop on behalf of a component. The handle stays valid
/// after the routine ends; stopping an ended routine does nothing.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator Body;
    internal readonly Component Owner;
    internal readonly string? MethodName;

    internal RoutineWait Wait;
    internal object? WaitOn;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal List<Routine>? Waiters;
    internal bool Running;

    /// <summary>The routine ran to its end.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>The routine was stopped before its end; it never resumes.</summary>
    public bool IsStopped { get; internal set; }

    /// <summary>Finished or stopped.</summary>
    public bool IsDone => IsFinished || IsStopped;

    internal Routine(IEnumerator body, Component owner, string? methodName)
    {
        Body = body;
        Owner = owner;
        MethodName = methodName;
    }

    public override string ToString() => $"routine {MethodName ?? Body.GetType().Name} on {Owner}";
}

internal enum RoutineWait
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    FixedStep,
    EndOfFrame,
    Until,
    While,
    Routine,
    Operation,
    Task,
}
