namespace Engine.Audio;

/// <summary>
/// Sound samples: interleaved floats in [-1, 1], <see cref="samples"/> frames of
/// <see cref="channels"/> each, at <see cref="frequency"/> frames per second. Read from a WAV file
/// (<see cref="Load"/>, or through the asset database once <see cref="RegisterAssetLoader"/> ran)
/// or made in code (<see cref="Create"/>).
/// </summary>
public sealed class AudioClip : Asset
{
    readonly float[] _data;

    AudioClip(string name, int samples, int channels, int frequency, float[] data)
    {
        Name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        _data = data;
    }

    /// <summary>Frames: samples per channel.</summary>
    public int samples { get; }
    public int channels { get; }

    /// <summary>Frames per second.</summary>
    public int frequency { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float length => samples / (float)frequency;

    /// <summary>A silent clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"audio clip \"{name}\": length {lengthSamples} is below 0");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"audio clip \"{name}\": {channels} channels (1 to 8 are allowed)");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"audio clip \"{name}\": frequency {frequency} is not above 0");
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, new float[(long)lengthSamples * channels]);
    }

    /// <summary>Copies interleaved samples in, starting at frame <paramref name="offsetSamples"/>; what does not fit is dropped. False for a bad offset.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, n);
        return true;
    }

    /// <summary>Copies interleaved samples out, starting at frame <paramref name="offsetSamples"/>. False for a bad offset.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        long start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    // ---- WAV files ---------------------------------------------------------------------------

    /// <summary>Reads a WAV file (PCM, 8 or 16 bits, mono or stereo); throws <see cref="InvalidDataException"/> naming the file and the problem.</summary>
    public static AudioClip Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads WAV data from a stream; <paramref name="source"/> names it in errors.</summary>
    public static AudioClip Read(Stream stream, string name, string source)
    {
        try
        {
            return WavReader.Read(stream, name);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{source}: the WAV file ends in the middle of a chunk");
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{source}: {ex.Message}", ex);
        }
    }

    static bool _registered;

    /// <summary>Lets the asset database (and so scene files) load ".wav" files as clips. Runs at start-up; calling it again does nothing.</summary>
    [StartupHook]
    public static void RegisterAssetLoader()
    {
        if (_registered) return;
        _registered = true;
        AssetDatabase.RegisterLoader(".wav", Load);
    }
}
