using System.Buffers.Binary;
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Package;

/// <summary>Writes a Windows icon file whose images are PNGs, one per size (the form Windows reads since Vista).</summary>
public static class IcoEncoder
{
    /// <summary>The sizes Explorer, the taskbar and the title bar ask for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 256];

    private const int HeaderBytes = 6;
    private const int EntryBytes = 16;

    public static byte[] Encode(IReadOnlyList<Texture> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one image", nameof(images));
        var pngs = new byte[images.Count][];
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image.Width is < 1 or > 256 || image.Height is < 1 or > 256)
                throw new ArgumentException($"an icon image is at most 256 x 256, not {image.Width} x {image.Height}", nameof(images));
            pngs[i] = PngEncoder.Encode(image);
        }

        int offset = HeaderBytes + EntryBytes * images.Count;
        var ico = new byte[offset + pngs.Sum(p => p.Length)];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var entry = span.Slice(HeaderBytes + EntryBytes * i, EntryBytes);
            entry[0] = (byte)(images[i].Width & 0xFF); // 0 stands for 256
            entry[1] = (byte)(images[i].Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            pngs[i].CopyTo(ico, offset);
            offset += pngs[i].Length;
        }
        return ico;
    }
}
