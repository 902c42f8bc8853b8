using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>Share of the life still ahead, from 1 when born to 0 when it dies.</summary>
    public readonly float Remaining => Lifetime <= 0 ? 0 : Math.Clamp(1f - Age / Lifetime, 0f, 1f);
}
