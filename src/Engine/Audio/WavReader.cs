/*
 * Turns a RIFF WAVE stream into an AudioClip in one forward pass. Read checks the file header,
 * then walks the chunks: it validates and keeps the values of "fmt ", skips unknown chunks, and
 * returns as soon as "data" is decoded, so anything after that is not read. The format must come
 * before the data, because its values size and decode the samples. Bad content raises
 * InvalidDataException and a cut-off header or skipped chunk EndOfStreamException; AudioClip.Read
 * adds the source name to both.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>The RIFF WAVE reader behind <see cref="AudioClip.Load"/>: uncompressed PCM, 8 or 16 bits, one or two channels.</summary>
internal static class WavReader
{
    const ushort Pcm = 1, Extensible = 0xFFFE;

    public static AudioClip Read(Stream stream, string name)
    {
        var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        if (Tag(reader) != "RIFF") throw new InvalidDataException("not a WAV file (no RIFF header)");
        reader.ReadUInt32();
        if (Tag(reader) != "WAVE") throw new InvalidDataException("not a WAV file (the RIFF form is not WAVE)");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        while (true)
        {
            // A seekable stream with no room for another 8-byte chunk header gets an error naming
            // the missing chunk; a non-seekable one fails in Tag instead.
            if (stream.CanSeek && stream.Position + 8 > stream.Length)
                throw new InvalidDataException(haveFormat ? "there is no data chunk" : "there is no fmt chunk");
            string id = Tag(reader);
            uint size = reader.ReadUInt32();
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException($"the fmt chunk is {size} bytes, too short");
                var fmt = reader.ReadBytes((int)size);
                if (fmt.Length < size) throw new EndOfStreamException();
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // The extensible form keeps the actual format code at the start of its sub-format
                // field, bytes 24 and 25, hence the minimum of 26.
                if (format == Extensible && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24));
                if (format != Pcm) throw new InvalidDataException($"sample format {format} is not PCM; only uncompressed 8- and 16-bit PCM is read");
                if (bits is not (8 or 16)) throw new InvalidDataException($"{bits}-bit samples are not read; only 8- and 16-bit PCM");
                if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels are not read; only mono and stereo");
                if (rate <= 0) throw new InvalidDataException($"the sample rate {rate} is not above 0");
                // Guarantees a nonzero divisor for the frame count below; 16-bit stereo must give
                // 2 * 16 / 8 = 4.
                if (blockAlign != channels * bits / 8) throw new InvalidDataException($"the block size {blockAlign} does not match {channels} channels of {bits} bits");
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the fmt chunk");
                var bytes = reader.ReadBytes((int)Math.Min(size, int.MaxValue));
                if (bytes.Length < size) throw new InvalidDataException($"the data chunk says {size} bytes but the file holds {bytes.Length}");
                // Whole frames only: 10 bytes in blocks of 4 give 2 frames, and the last 2 bytes
                // are ignored.
                int frames = bytes.Length / blockAlign;
                var clip = AudioClip.Create(name, frames, channels, rate);
                clip.SetData(Decode(bytes, frames * channels, bits), 0);
                return clip;
            }
            else Skip(reader, size);
            if ((size & 1) != 0 && id != "data") Skip(reader, 1); // chunks are padded to an even size
        }
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0; 16-bit ones are
    /// signed, so -32768 becomes -1 and 32767 just under 1.
    /// </summary>
    static float[] Decode(byte[] bytes, int count, int bits)
    {
        var samples = new float[count];
        if (bits == 8)
            for (int i = 0; i < count; i++) samples[i] = (bytes[i] - 128) / 128f;
        else
            for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(2 * i)) / 32768f;
        return samples;
    }

    static string Tag(BinaryReader reader)
    {
        var b = reader.ReadBytes(4);
        // ReadBytes returns a short array at the end of the stream instead of throwing.
        if (b.Length < 4) throw new EndOfStreamException();
        return Encoding.ASCII.GetString(b);
    }

    static void Skip(BinaryReader reader, uint count)
    {
        var s = reader.BaseStream;
        if (s.CanSeek)
        {
            // Seeking past the end may succeed silently, so the length is checked first.
            if (s.Position + count > s.Length) throw new EndOfStreamException();
            s.Seek(count, SeekOrigin.Current);
        }
        else if (reader.ReadBytes((int)count).Length < count) throw new EndOfStreamException();
    }
}
