namespace Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis, like the sun; position does not matter.</summary>
    Directional,

    /// <summary>Light in all directions from the object's position, fading to nothing at <see cref="Light.range"/>.</summary>
    Point,

    /// <summary>A cone along the object's forward axis, <see cref="Light.spotAngle"/> wide, fading out at <see cref="Light.range"/>.</summary>
    Spot,
}

/// <summary>A light source. Switch it off with <see cref="Component.Enabled"/> (a muzzle flash, a lamp).</summary>
[SceneComponent]
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Distance at which a point or spot light has faded out.</summary>
    public float range = 10f;

    /// <summary>Full angle of a spot light's cone, in degrees.</summary>
    public float spotAngle = 30f;
}
