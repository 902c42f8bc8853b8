using System.Numerics;

namespace Engine.Navigation;

/// <summary>Navigation queries against the current world's mesh (<see cref="NavMeshSystem"/>).</summary>
public static class NavMesh
{
    /// <summary>The area mask that allows every area.</summary>
    public const int AllAreas = -1;

    static NavMeshSystem System => World.Current.GetOrAddSystem<NavMeshSystem>();

    /// <inheritdoc cref="NavMeshSystem.CalculatePath"/>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path) =>
        System.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <inheritdoc cref="NavMeshSystem.SamplePosition"/>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask) =>
        System.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <inheritdoc cref="NavMeshSystem.Raycast"/>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask) =>
        System.Raycast(sourcePosition, targetPosition, out hit, areaMask);
}
