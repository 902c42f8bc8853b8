using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The audio of one world: the enabled sources and listeners, and the backend sound goes to
/// (silence unless the host sets one). Each frame (step 7) playback moves on by the game time
/// passed and every playing source's loudness is sent to the backend when it changes.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> _sources = [];
    readonly List<AudioListener> _listeners = [];
    IAudioBackend _backend = SilentAudioBackend.Instance;

    /// <summary>Where sound goes. Setting another carries the sources that are playing over to it.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            var next = value ?? SilentAudioBackend.Instance;
            if (ReferenceEquals(next, _backend)) return;
            foreach (var s in _sources)
                if (s.isPlaying) _backend.Stop(s);
            _backend = next;
            foreach (var s in _sources)
                if (s.isPlaying)
                {
                    s.SentVolume = -1f;
                    _backend.Play(s, s.time);
                }
        }
    }

    /// <summary>The enabled sources on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener spatial sources are heard by: the first enabled one, or none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Register(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    public override void FrameStep(float deltaTime)
    {
        Vector3? ear = Listener is { } l ? l.Transform.Position : null;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            s.Advance(deltaTime);
            if (!s.isPlaying) continue;
            float loudness = s.LoudnessAt(ear);
            if (loudness == s.SentVolume) continue;
            s.SentVolume = loudness;
            _backend.SetVolume(s, loudness);
        }
    }
}
