/*
 * Turns a raw RGB buffer into a complete PNG held in memory. EncodeRgb checks the size, writes the
 * signature and header, compresses the rows into a buffer and hands each part to WriteChunk, which
 * frames it with length, type and checksum. The checksum comes from Crc and a table filled in by
 * the static initialiser. Calls share only the two static arrays, which they read and do not
 * change.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Rendering;

/// <summary>Writes 8-bit RGB images as PNG files: signature, IHDR, one zlib IDAT, IEND.</summary>
public static class PngEncoder
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Encodes <paramref name="rgb"/> (width x height x 3 bytes, rows from the top unless
    /// <paramref name="bottomRowFirst"/>) with no filtering.
    /// </summary>
    public static byte[] EncodeRgb(ReadOnlySpan<byte> rgb, int width, int height, bool bottomRowFirst = false)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is empty");
        int stride = width * 3;
        if (rgb.Length != stride * height)
            throw new ArgumentException($"a {width}x{height} RGB image needs {stride * height} bytes, not {rgb.Length}");

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 2;   // colour type: truecolour
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering (each row says its filter)
        header[12] = 0;  // no interlace
        WriteChunk(output, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // This inner stream must be disposed before the buffer is read, because closing it
            // writes the last compressed block and the zlib trailer. leaveOpen keeps the memory
            // stream usable for the Length read that follows.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (int row = 0; row < height; row++)
                {
                    // PNG stores the top row first, so a bottom-first image of height 3 is read in
                    // the order 2, 1, 0.
                    int source = bottomRowFirst ? height - 1 - row : row;
                    zlib.WriteByte(0); // filter: none
                    zlib.Write(rgb.Slice(source * stride, stride));
                }
            }
            // GetBuffer avoids a copy but returns the whole backing array, which can be longer
            // than the data, hence the cut to Length.
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        Encoding.ASCII.GetBytes(type, typeBytes);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. Passing the first result into the
        // second call makes both spans count as one run of bytes; the inversion comes only at the
        // end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit of the index, low bit first. For n = 128 seven plain shifts give 1,
            // and the eighth step gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
