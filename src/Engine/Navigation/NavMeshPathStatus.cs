namespace Engine.Navigation;

/// <summary>How far a planned path goes.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    PathComplete,

    /// <summary>The goal cannot be reached; the path ends at the nearest point that can.</summary>
    PathPartial,

    /// <summary>No path: the start or the goal is not on the mesh.</summary>
    PathInvalid,
}
