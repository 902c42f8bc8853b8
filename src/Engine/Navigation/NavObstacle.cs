using System.Numerics;

namespace Engine.Navigation;

public enum NavObstacleShape
{
    Box,

    /// <summary>An upright cylinder; the object's rotation is not applied.</summary>
    Cylinder,
}

/// <summary>
/// Marks a solid that is cut out of the walkable mesh (walls, crates, pillars), plus the agent
/// radius around it. It blocks only the floors it rises above by more than a step, within an
/// agent's height.
/// </summary>
[SceneComponent]
public sealed class NavObstacle : Component
{
    public NavObstacleShape shape = NavObstacleShape.Box;
    public Vector3 center = Vector3.Zero;

    /// <summary>Box size in the object's own space.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Cylinder radius and height, scaled by the object's scale (radius by the larger of x and z).</summary>
    public float radius = 0.5f;
    public float height = 2f;

    internal NavVolume ToVolume()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var c = t.TransformPoint(center);
        if (shape == NavObstacleShape.Box) return NavVolume.Box(c, size * scale, t.Rotation);
        if (!(radius >= 0f) || !(height >= 0f))
            throw new InvalidOperationException($"NavObstacle on \"{Name}\": a cylinder needs a radius and height of 0 or more");
        return NavVolume.Cylinder(c, radius * MathF.Max(scale.X, scale.Z), height * scale.Y);
    }

    protected internal override void Awake() => World.GetOrAddSystem<NavMeshSystem>();
}
