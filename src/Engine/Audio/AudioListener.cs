namespace Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: spatial sources fade with their distance to
/// the first enabled listener. <see cref="volume"/> is the loudness of everything.
/// </summary>
[SceneComponent]
public sealed class AudioListener : Component
{
    static float _volume = 1f;

    /// <summary>The global volume, 0 to 1 (1 at start). Ads set it to 0 while they show.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void OnEnable() => World.GetOrAddSystem<AudioSystem>().Register(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>()?.Unregister(this);
}
