namespace Engine.Navigation;

/// <summary>
/// The scene's settings for building its navigation mesh. Without one the defaults of
/// <see cref="NavMeshBuildSettings"/> apply; the first enabled one in the scene is used.
/// </summary>
[SceneComponent]
public sealed class NavMeshSettings : Component
{
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    public float maxStepHeight = 0.4f;
    public float cellSize = 0.25f;

    internal NavMeshBuildSettings ToBuildSettings(NavMeshBuildSettings defaults) => defaults with
    {
        AgentRadius = agentRadius,
        AgentHeight = agentHeight,
        MaxStepHeight = maxStepHeight,
        CellSize = cellSize,
    };

    protected internal override void Awake() => World.GetOrAddSystem<NavMeshSystem>();
}
