using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib's sound device. Each clip becomes one sound
/// (16-bit samples) the first time it plays; each playing source gets its own alias of it, so
/// several sources can play one clip at once. A start part-way into a clip plays a cut copy.
/// Looping sources are started again when their sound runs out (<see cref="Update"/>).
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public bool OwnsData;   // a cut copy, unloaded with the voice; else an alias
        public float Volume = 1;
    }

    readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);

    RaylibAudio() { }

    /// <summary>Opens the sound device, or returns null (and says once that the game is silent) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("no sound device could be opened: the game runs silent");
        return null;
    }

    public void Play(AudioSource source, float fromSeconds)
    {
        Stop(source);
        if (Live.IsNone(source.clip) || source.clip!.samples == 0) return;
        var clip = source.clip;
        int startFrame = (int)Math.Clamp(fromSeconds * clip.frequency, 0, clip.samples);
        Voice voice;
        if (startFrame > 0)
        {
            if (startFrame >= clip.samples) return;
            voice = new Voice { Sound = LoadSound(clip, startFrame), OwnsData = true };
        }
        else
        {
            if (!_clips.TryGetValue(clip, out var whole)) _clips[clip] = whole = LoadSound(clip, 0);
            voice = new Voice { Sound = Raylib.LoadSoundAlias(whole) };
        }
        _voices[source] = voice;
        Raylib.SetSoundPitch(voice.Sound, Math.Clamp(MathF.Abs(source.pitch), 0.05f, 4f));
        Raylib.SetSoundVolume(voice.Sound, voice.Volume);
        Raylib.PlaySound(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        Release(voice);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!_voices.TryGetValue(source, out var voice)) return;
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(voice.Sound, voice.Volume);
    }

    /// <summary>Once a frame: starts looping sources again whose sound has ended, and lets go of finished ones.</summary>
    public void Update()
    {
        foreach (var (source, voice) in _voices.ToArray())
        {
            if (Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (source.isPlaying && source.loop && !source.IsDestroyed) Play(source, 0);
            else if (!source.isPlaying) Stop(source);
        }
    }

    static unsafe Sound LoadSound(AudioClip clip, int startFrame)
    {
        int frames = clip.samples - startFrame;
        var floats = new float[frames * clip.channels];
        clip.GetData(floats, startFrame);
        var pcm = new short[floats.Length];
        for (int i = 0; i < floats.Length; i++) pcm[i] = (short)(Math.Clamp(floats[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)frames,   // frames, each of all channels
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);   // copies the samples
        }
    }

    void Release(Voice voice)
    {
        if (voice.OwnsData) Raylib.UnloadSound(voice.Sound);
        else Raylib.UnloadSoundAlias(voice.Sound);
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            Raylib.StopSound(voice.Sound);
            Release(voice);
        }
        _voices.Clear();
        foreach (var sound in _clips.Values) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
