namespace Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow the world's setting (<see cref="Physics.QueriesHitTriggers"/>, on unless changed).</summary>
    UseGlobal,
    Ignore,
    Collide,
}
