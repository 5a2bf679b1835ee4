/*
 * Encodes a texture in memory as a PNG: the signature, then one IHDR, one IDAT and one IEND chunk.
 * Chunk frames each part with its length, type and checksum, using a table built once when the
 * type is initialised. The result serves as the Linux icon file and as the images inside the
 * Windows icon.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Package;

/// <summary>Writes an RGBA texture as a PNG file (8-bit RGBA, no filtering, one zlib stream).</summary>
public static class PngEncoder
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] Encode(Texture texture)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);

        using var image = new MemoryStream();
        // Disposed before image is read, since that flushes the last compressed bytes; leaveOpen
        // keeps image readable.
        using (var z = new ZLibStream(image, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = texture.Width * 4;
            for (int y = 0; y < texture.Height; y++)
            {
                z.WriteByte(0); // no filter on this row
                // Rows lie unpadded at four bytes a pixel: at width 16, row 2 starts at byte 128.
                z.Write(texture.Pixels, y * stride, stride);
            }
        }
        Chunk(png, "IDAT", image.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // Covers type and data but not the length; the running value passes between the calls and
        // is inverted once, at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight one-bit steps per entry: 128 shifts down to 1 in seven, and the eighth gives
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
