namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> reads its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force, applied over the next physics step (divided by mass).</summary>
    Force,
    /// <summary>A kick that changes the velocity at once (divided by mass).</summary>
    Impulse,
}
