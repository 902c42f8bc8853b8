using System.Numerics;

namespace Engine.Navigation;

/// <summary>A planned path: its status and its corners, start and end included. Reuse one to avoid garbage.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> Points = [];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners, from the start to the end of the path.</summary>
    public Vector3[] corners => Points.ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many it copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, Points.Count);
        Points.CopyTo(0, results, 0, n);
        return n;
    }

    /// <summary>Forgets the corners; the path becomes invalid.</summary>
    public void ClearCorners()
    {
        Points.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Points.Count; i++) sum += Vector3.Distance(Points[i - 1], Points[i]);
            return sum;
        }
    }

    internal void CopyFrom(NavMeshPath other)
    {
        Points.Clear();
        Points.AddRange(other.Points);
        status = other.status;
    }
}
