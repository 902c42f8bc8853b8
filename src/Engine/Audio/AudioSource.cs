using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays a clip from its object. Playback runs on game time: a clip that does not loop stops,
/// and <see cref="isPlaying"/> turns false, once it has run its length (divided by the pitch).
/// The sound itself goes through the world's <see cref="IAudioBackend"/>.
/// </summary>
[SceneComponent]
public sealed class AudioSource : Component
{
    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed; 2 plays twice as fast (and an octave up).</summary>
    public float pitch = 1f;
    public bool loop;
    public bool mute;

    /// <summary>Starts the clip each time the source is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>0 plays the same everywhere; 1 fades fully with distance from the listener.</summary>
    public float spatialBlend;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;

    /// <summary>The curve of <see cref="AudioRolloffMode.Custom"/>, keys in order of distance.</summary>
    public List<AudioRolloffKey> customRolloffCurve = [new(0f, 1f), new(1f, 0f)];

    AudioSystem? _system;
    float _time;
    bool _playing, _paused;
    internal float SentVolume = -1f;

    public bool isPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip. Setting it moves playback there.</summary>
    public float time
    {
        get => _time;
        set
        {
            float length = Live.Exists(clip) ? clip!.length : 0f;
            _time = float.IsFinite(value) ? Math.Clamp(value, 0f, length) : 0f;
            if (isPlaying) Backend.Play(this, _time);
        }
    }

    IAudioBackend Backend => (_system ??= World.GetOrAddSystem<AudioSystem>()).Backend;

    // ---- control -----------------------------------------------------------------------------

    /// <summary>Plays the clip from the start (again, if it is playing). Nothing happens without a clip or while the source is disabled.</summary>
    public void Play()
    {
        if (Live.IsNone(clip)) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on \"{Name}\" is disabled and cannot play");
            return;
        }
        _time = 0f;
        _playing = true;
        _paused = false;
        SentVolume = -1f;
        Backend.Play(this, 0f);
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        bool wasSounding = isPlaying;
        _playing = false;
        _paused = false;
        _time = 0f;
        if (wasSounding) Backend.Stop(this);
    }

    /// <summary>Holds playback where it is; <see cref="isPlaying"/> is false until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (!isPlaying) return;
        _paused = true;
        Backend.Stop(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        SentVolume = -1f;
        Backend.Play(this, _time);
    }

    /// <summary>How much of the volume is left at <paramref name="distance"/> from the listener, by the rolloff mode (1 within the minimum distance).</summary>
    public float GetRolloff(float distance)
    {
        float min = MathF.Max(minDistance, 1e-4f), max = MathF.Max(maxDistance, min);
        if (!(distance > min)) return 1f;
        switch (rolloffMode)
        {
            case AudioRolloffMode.Linear:
                return max > min ? 1f - Mathx.Clamp01((distance - min) / (max - min)) : 0f;
            case AudioRolloffMode.Custom:
                return Mathx.Clamp01(Curve(Math.Min(distance, max) / max));
            default:
                return min / Math.Min(distance, max);
        }
    }

    float Curve(float x)
    {
        var keys = customRolloffCurve;
        if (keys is null || keys.Count == 0) return 1f;
        if (x <= keys[0].distance) return keys[0].volume;
        for (int i = 1; i < keys.Count; i++)
        {
            var a = keys[i - 1];
            var b = keys[i];
            if (x <= b.distance)
                return b.distance > a.distance ? a.volume + (b.volume - a.volume) * (x - a.distance) / (b.distance - a.distance) : b.volume;
        }
        return keys[^1].volume;
    }

    /// <summary>The loudness the source plays at for a listener at <paramref name="listener"/> (none: as if beside it).</summary>
    public float LoudnessAt(Vector3? listener)
    {
        if (mute) return 0f;
        float own = Mathx.Clamp01(volume) * AudioListener.volume;
        if (listener is not { } ear) return own;
        float fall = GetRolloff(Vector3.Distance(ear, Transform.Position));
        return own * Mathx.Lerp(1f, fall, Mathx.Clamp01(spatialBlend));
    }

    // ---- hooks -------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _system = World.GetOrAddSystem<AudioSystem>();
        _system.Register(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        _system?.Unregister(this);
    }

    /// <summary>Moves playback on by one frame of game time.</summary>
    internal void Advance(float dt)
    {
        if (!isPlaying) return;
        if (Live.IsNone(clip))
        {
            Stop();
            return;
        }
        float length = clip!.length;
        _time += dt * MathF.Abs(pitch);
        if (_time < length) return;
        if (loop && length > 0f) _time %= length;
        else Stop();
    }
}
