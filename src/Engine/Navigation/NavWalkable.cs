using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Marks a walkable box: its top is floor for the navigation mesh. The box is <see cref="size"/>
/// around <see cref="center"/> in the object's own space, so it moves, turns and scales with
/// the transform (a tilted box makes a ramp). It is also solid: it blocks the floor under it and
/// next to it where it rises above a step.
/// </summary>
[SceneComponent]
public sealed class NavWalkable : Component
{
    public Vector3 center = Vector3.Zero;
    public Vector3 size = Vector3.One;

    /// <summary>Area number 0-31; path queries and agents pick the areas they may use with a bit mask.</summary>
    public int area;

    internal NavVolume ToVolume()
    {
        if (area is < 0 or > 31)
            throw new InvalidOperationException($"NavWalkable on \"{Name}\": area {area} is outside 0-31");
        var t = Transform;
        return NavVolume.Box(t.TransformPoint(center), size * Vector3.Abs(t.LossyScale), t.Rotation, area);
    }

    protected internal override void Awake() => World.GetOrAddSystem<NavMeshSystem>();
}
