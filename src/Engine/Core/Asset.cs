namespace Engine;

/// <summary>An engine object that is not on a scene object: meshes, textures, clips, canvases.</summary>
public abstract class Asset : IDestroyable
{
    public string Name { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the asset at once; references to it then count as none.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnDestroyed();
    }

    protected virtual void OnDestroyed() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
