namespace Engine.Audio;

/// <summary>
/// Where sound goes: the desktop host plays it on the device; headless runs and tests hear
/// nothing. The audio system calls it as sources start, stop and change loudness; the backend
/// reads the clip, loop and pitch from the source.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts (or restarts) the source's clip from <paramref name="fromSeconds"/>.</summary>
    void Play(AudioSource source, float fromSeconds);

    /// <summary>Stops the source; also used while it is paused.</summary>
    void Stop(AudioSource source);

    /// <summary>The loudness to play the source at, 0 to 1: its volume, the listener volume and the fall-off with distance.</summary>
    void SetVolume(AudioSource source, float volume);
}

/// <summary>The backend of a world with no sound device: plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public void Play(AudioSource source, float fromSeconds) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
}
