using System.Numerics;

namespace Engine;

/// <summary>
/// The game's shared random sequence, for code that does not carry its own
/// <see cref="RandomSource"/>. Seed it (or replace <see cref="Shared"/>) to make a run repeatable.
/// Main thread only, like the rest of the game loop.
/// </summary>
public static class Rng
{
    static RandomSource _shared = new();

    public static RandomSource Shared
    {
        get => _shared;
        set => _shared = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Seed(int seed) => _shared.Seed(seed);

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int minInclusive, int maxExclusive) => _shared.Range(minInclusive, maxExclusive);

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float maxInclusive) => _shared.Range(min, maxInclusive);

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => _shared.Value;

    /// <inheritdoc cref="RandomSource.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere => _shared.InsideUnitSphere;

    /// <inheritdoc cref="RandomSource.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => _shared.InsideUnitCircle;

    /// <inheritdoc cref="RandomSource.OnUnitSphere"/>
    public static Vector3 OnUnitSphere => _shared.OnUnitSphere;
}
