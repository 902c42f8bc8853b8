using Engine;

namespace Kestrel;

/// <summary>How the runner sees a machine of any enumeration type.</summary>
public interface IStateMachine
{
    Component Component { get; }
    StateMapping CurrentStateMap { get; }
    bool IsInTransition { get; }
}
