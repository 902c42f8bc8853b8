/*
 * Tests reading WAV files into AudioClip, loading them through the asset database and building
 * clips in memory. WavFiles.Make produces the bytes, with optional arguments that spoil one header
 * field, and Write puts them in a temporary folder that belongs to one test. The asset root and
 * cache are static, so Dispose resets them before deleting the folder; otherwise a later test
 * could be served a clip from here.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases, and runs at the same time, out of each other's folders.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "audio-test-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Assets.Reset();
        AssetDatabase.ClearCache();
        Directory.Delete(_dir, recursive: true);
    }

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        // Names may contain a subfolder, as in "Sounds/step.wav", so the parent is created first;
        // this does nothing when it already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Sixteen_bit_stereo_is_read_as_interleaved_floats()
    {
        var path = Write("shot.wav", WavFiles.Make(2, 16, 8000, WavFiles.Pcm16(0, 16384, -32768, 32767, 8192, -8192)));

        var clip = AudioClip.Load(path);

        Assert.Equal("shot", clip.Name);
        Assert.Equal(2, clip.channels);
        // Samples are counted per channel: six values over two channels make 3, and the length is
        // 3 / 8000 s.
        Assert.Equal(3, clip.samples);
        Assert.Equal(8000, clip.frequency);
        Assert.Equal(3f / 8000f, clip.length);
        var data = new float[6];
        clip.GetData(data, 0);
        // Values are divided by 32768, so -32768 gives exactly -1 while the largest, 32767, stays
        // just under 1.
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f, 0.25f, -0.25f], data);
    }

    [Fact]
    public void Eight_bit_mono_is_read_round_the_middle_value_and_other_chunks_are_skipped()
    {
        // Eight-bit samples are unsigned with silence at 128, so a byte b reads as (b - 128) /
        // 128: 192 gives 0.5 and 0 gives -1. The extra chunk has an odd size, the harder case to
        // skip, because RIFF adds a pad byte that the size does not count.
        var path = Write("click.wav", WavFiles.Make(1, 8, 11025, [128, 255, 0, 192], extraChunk: [1, 2, 3]));

        var clip = AudioClip.Load(path);

        Assert.Equal(4, clip.samples);
        var data = new float[4];
        clip.GetData(data, 0);
        Assert.Equal([0f, 127f / 128f, -1f, 0.5f], data);
    }

    /// <summary>
    /// Each row breaks one thing and names the message it must cause. For the block size, 2
    /// channels of 16 bits need 4 bytes, not 3; for the data size, two samples take 4 bytes while
    /// the header claims 400. The last row stops two bytes into the RIFF size field.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { WavFiles.Make(1, 16, 8000, WavFiles.Pcm16(1), riff: "RIFX"), "not a WAV file (no RIFF header)" },
        { WavFiles.Make(1, 16, 8000, WavFiles.Pcm16(1), wave: "AVI "), "the RIFF form is not WAVE" },
        { WavFiles.Make(1, 32, 8000, new byte[8], format: 3), "sample format 3 is not PCM" },
        { WavFiles.Make(1, 24, 8000, new byte[6]), "24-bit samples are not read" },
        { WavFiles.Make(3, 16, 8000, new byte[6]), "3 channels are not read" },
        { WavFiles.Make(2, 16, 8000, new byte[8], blockAlign: 3), "the block size 3 does not match" },
        { WavFiles.Make(1, 16, 8000, [], withData: false), "there is no data chunk" },
        { WavFiles.Make(1, 16, 8000, WavFiles.Pcm16(1, 2), dataSize: 400), "the data chunk says 400 bytes but the file holds 4" },
        { [(byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0], "ends in the middle of a chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_name_and_the_problem(byte[] bytes, string problem)
    {
        var path = Write("bad.wav", bytes);

        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));

        Assert.StartsWith(path + ": ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Scene_files_load_wav_clips_through_the_asset_database()
    {
        Write("Sounds/step.wav", WavFiles.Make(1, 16, 4000, WavFiles.Pcm16(1, 2, 3, 4)));
        Write("Sounds/broken.wav", [1, 2, 3]);
        Assets.Use(_dir);
        // Called twice because registering again has to be harmless.
        AudioClip.RegisterAssetLoader();
        AudioClip.RegisterAssetLoader();

        var clip = AssetDatabase.Load<AudioClip>("Sounds/step.wav");

        Assert.Equal(4, clip.samples);
        // The second load must return the same object, so users of one path share one clip.
        Assert.Same(clip, AssetDatabase.Load<AudioClip>("Sounds/step.wav"));
        // Through the database the reader's error arrives as an AssetLoadException that keeps the
        // file name and the cause. Three bytes are too short for a header, and this is reported as
        // a cut-off chunk.
        var ex = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<AudioClip>("Sounds/broken.wav"));
        Assert.Contains("broken.wav: ", ex.Message);
        Assert.Contains("ends in the middle of a chunk", ex.Message);
    }

    [Fact]
    public void A_made_clip_holds_what_is_set_and_refuses_bad_sizes()
    {
        var clip = AudioClip.Create("tone", 100, 1, 1000);
        Assert.Equal(0.1f, clip.length);
        // Two values at offset 98 exactly fill the 100 samples. Offset 101 lies past the end and
        // is refused with false, whereas bad sizes in Create throw.
        Assert.True(clip.SetData([0.5f, -0.5f], 98));
        Assert.False(clip.SetData([1f], 101));
        var tail = new float[2];
        clip.GetData(tail, 98);
        Assert.Equal([0.5f, -0.5f], tail);

        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", -1, 1, 1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 0, 1000));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 1, 0));
    }
}
