namespace Engine.Audio;

/// <summary>How a spatial source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume within the minimum distance, then minDistance / distance.</summary>
    Logarithmic,

    /// <summary>Full volume within the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,

    /// <summary>The source's own curve of (distance as a fraction of the maximum, volume) keys.</summary>
    Custom,
}

/// <summary>One key of a custom rolloff curve: the volume at a distance given as a fraction (0 to 1) of the maximum distance.</summary>
public struct AudioRolloffKey
{
    public float distance;
    public float volume;

    public AudioRolloffKey(float distance, float volume)
    {
        this.distance = distance;
        this.volume = volume;
    }
}
