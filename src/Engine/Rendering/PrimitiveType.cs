namespace Engine.Rendering;

/// <summary>
/// Built-in shapes. Each is one unit across in its local space (the capsule and the cylinder
/// are two units tall, the plane ten units square, the quad one unit square facing -Z),
/// centred on the object.
/// </summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
