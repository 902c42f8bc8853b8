namespace Engine;

/// <summary>
/// Holds the world's batch while a group of objects is built, so every Awake sees the whole
/// group. Inside a batch someone else opened (a scene being built) it leaves the ending to them.
/// </summary>
internal readonly struct BuildBatch : IDisposable
{
    readonly World? _owned;

    BuildBatch(World owned) => _owned = owned;

    public static BuildBatch Open(World world)
    {
        if (world.InBatch) return default;
        world.BeginBatch();
        return new BuildBatch(world);
    }

    public void Dispose() => _owned?.EndBatch();
}
