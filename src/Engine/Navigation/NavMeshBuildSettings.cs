namespace Engine.Navigation;

/// <summary>
/// How the walkable mesh is built: the agent it is built for and the cell size of the grid.
/// One mesh serves every agent, so it is built for the widest one.
/// </summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>Distance kept from walls, obstacles and edges, in metres.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Head room an agent needs; a floor under anything lower is not walkable.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Highest step between neighbouring cells that an agent walks up or down.</summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    /// <summary>Side of one square grid cell, in metres.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Largest number of cells the mesh may hold; a bigger map is an error, not a stall.</summary>
    public int MaxCells { get; init; } = 16_000_000;

    internal void Validate()
    {
        Check(AgentRadius >= 0f && float.IsFinite(AgentRadius), "agent radius", AgentRadius, "must be 0 or more");
        Check(AgentHeight > 0f && float.IsFinite(AgentHeight), "agent height", AgentHeight, "must be more than 0");
        Check(MaxStepHeight >= 0f && float.IsFinite(MaxStepHeight), "step height", MaxStepHeight, "must be 0 or more");
        Check(CellSize >= 0.01f && float.IsFinite(CellSize), "cell size", CellSize, "must be at least 0.01");
        Check(MaxCells > 0, "cell limit", MaxCells, "must be more than 0");
    }

    static void Check(bool ok, string name, float value, string rule)
    {
        if (!ok) throw new ArgumentException($"navigation mesh {name} is {value}; it {rule}");
    }
}
