/*
 * Builds WAV images in memory as RIFF chunks: an optional LIST chunk, then "fmt ", then an
 * optional data chunk. The caller can make header fields disagree with the content, since
 * overrides are written as given and never checked against the samples. Pcm16 turns sample values
 * into bytes that can be passed to Make as its data.
 */
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Writes small WAV files for the tests, with any header field set to what a test needs.</summary>
static class WavFiles
{
    public static byte[] Make(int channels, int bits, int rate, byte[] data, ushort format = 1, int? blockAlign = null,
        string riff = "RIFF", string wave = "WAVE", bool withData = true, int? dataSize = null, byte[]? extraChunk = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes(riff));
        // Placeholder for the RIFF size, which is known only once the chunks are written; it is
        // patched at offset 4 below.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes(wave));
        if (extraChunk is not null)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            w.Write(extraChunk.Length);
            w.Write(extraChunk);
            // RIFF chunks start on even offsets, so an odd body gets a pad byte that the chunk's
            // own length leaves out.
            if (extraChunk.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(blockAlign ?? channels * bits / 8));
        w.Write((ushort)bits);
        if (withData)
        {
            w.Write(Encoding.ASCII.GetBytes("data"));
            // An override changes only the declared length; the bytes that follow stay the same.
            w.Write(dataSize ?? data.Length);
            w.Write(data);
        }
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes. With 4 data bytes and no extra chunk the
        // file is 12 + 24 + 12 = 48 bytes, so 40 is stored.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BitConverter.GetBytes(samples[i]).CopyTo(bytes, 2 * i);
        return bytes;
    }
}
