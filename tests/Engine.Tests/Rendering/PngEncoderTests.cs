/*
 * Checks the PNG encoder by taking its output apart with separate means. ReadChunks splits the
 * bytes into chunks, the platform's zlib stream inflates the image data, and ReferenceCrc
 * recomputes the checksums. The tests reach the encoder through Texture2D.EncodeToPng, except the
 * size check, which calls PngEncoder.EncodeRgb directly.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Engine.Rendering;

namespace Engine.Tests;

public sealed class PngEncoderTests
{
    sealed record Chunk(string Type, byte[] Data, uint Crc);

    /// <summary>
    /// Walks the file from the end of the 8-byte signature. A length that runs past the end makes
    /// AsSpan throw, so a damaged layout fails the test instead of giving short chunks.
    /// </summary>
    static List<Chunk> ReadChunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<Chunk>();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            chunks.Add(new Chunk(type, data, crc));
            // 12 is the length, type and CRC fields at 4 bytes each. A 13-byte IHDR at 8 puts the
            // next chunk at 8 + 12 + 13 = 33.
            at += 12 + length;
        }
        return chunks;
    }

    [Fact]
    public void A_texture_encodes_to_a_png_whose_image_data_inflates_to_its_rows_top_first()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixel(0, 0, Color.Red);      // bottom left
        texture.SetPixel(2, 0, Color.Blue);     // bottom right
        texture.SetPixel(1, 1, Color.Green);    // top middle

        var chunks = ReadChunks(texture.EncodeToPng());

        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // The bytes after width and height: 8 bits per channel, colour type 2 (RGB without alpha),
        // then compression, filter and interlace methods, all 0.
        Assert.Equal(new byte[] { 8, 2, 0, 0, 0 }, header[8..]);

        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // Texture row 0 is the bottom while PNG stores the top row first, so green leads. Each row
        // is 1 + 3 x 3 = 10 bytes, 20 in all, and pixels left unset are black.
        byte[] expected =
        [
            0, 0, 0, 0, /**/ 0, 255, 0, /**/ 0, 0, 0,      // top row: filter byte, then pixels
            0, 255, 0, 0, /**/ 0, 0, 0, /**/ 0, 0, 255,    // bottom row
        ];
        Assert.Equal(expected, raw.ToArray());
    }

    [Fact]
    public void Every_chunk_carries_the_crc_of_its_type_and_data()
    {
        var texture = new Texture2D(4, 4);
        texture.Fill(new Color(0.2f, 0.4f, 0.6f));

        foreach (var chunk in ReadChunks(texture.EncodeToPng()))
        {
            // The CRC covers type and data but not the length field. For IEND, which has no data,
            // it covers just the four type letters.
            var bytes = Encoding.ASCII.GetBytes(chunk.Type).Concat(chunk.Data).ToArray();
            Assert.Equal(ReferenceCrc(bytes), chunk.Crc);
        }
    }

    [Fact]
    public void Data_of_the_wrong_size_is_refused()
    {
        // A 2 x 2 RGB image needs 2 x 2 x 3 = 12 bytes, and the message must state that number.
        var error = Assert.Throws<ArgumentException>(() => PngEncoder.EncodeRgb(new byte[10], 2, 2));
        Assert.Contains("12 bytes", error.Message);
    }

    // Bit by bit, straight from the polynomial, so the encoder's table is checked against something independent.
    static uint ReferenceCrc(byte[] data)
    {
        // Starts with all bits set and inverts at the end, as PNG's CRC-32 requires; bits are
        // taken lowest first, hence the right shifts.
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
