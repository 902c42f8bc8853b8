using System.Numerics;

namespace Engine.Navigation;

/// <summary>The answer of a sampling or ray query: the point on the mesh, how far it is, and its area.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public float distance;

    /// <summary>The area bit of the cell at <see cref="position"/> (1 &lt;&lt; area).</summary>
    public int mask;

    /// <summary>True when a point was found (sampling) or the ray was stopped (ray).</summary>
    public bool hit;
}
