namespace Engine.Physics;

/// <summary>What the contact bookkeeping needs of a 3D or 2D collider.</summary>
internal interface IContactCollider
{
    /// <summary>Creation order: sorts pairs and query results the same way every run.</summary>
    long Serial { get; }
}
