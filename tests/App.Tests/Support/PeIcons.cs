using System.Buffers.Binary;

namespace BoxedBuilds.App.Tests;

/// <summary>Reads the icon group a Windows executable carries: the sizes Explorer can show for it.</summary>
public static class PeIcons
{
    private const int GroupIconType = 14;

    /// <summary>The width of each image of the executable's first icon group (256 stands for the 0 the file holds), or an empty list when it has none.</summary>
    public static IReadOnlyList<int> GroupSizes(byte[] exe)
    {
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3C));
        if (BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(pe)) != 0x00004550) throw new InvalidDataException("not a PE file");
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 6));
        int optionalHeader = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 20));
        for (int i = 0; i < sections; i++)
        {
            var header = exe.AsSpan(pe + 24 + optionalHeader + 40 * i, 40);
            if (!header[..8].SequenceEqual(".rsrc\0\0\0"u8)) continue;
            uint virtualAddress = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
            int raw = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            // Resource tree: type, then name, then language; take the first entry below the group-icon type.
            int? names = Child(exe, raw, raw, GroupIconType);
            if (names is null) return [];
            int languages = FirstChild(exe, raw, names.Value);
            int data = FirstChild(exe, raw, languages);
            uint dataAddress = BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(data));
            int group = raw + (int)(dataAddress - virtualAddress);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(group + 4));
            var sizes = new List<int>(count);
            for (int k = 0; k < count; k++)
            {
                int width = exe[group + 6 + 14 * k];
                sizes.Add(width == 0 ? 256 : width);
            }
            return sizes;
        }
        return [];
    }

    private static int? Child(byte[] exe, int raw, int directory, int id)
    {
        int named = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(directory + 12));
        int ids = BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(directory + 14));
        for (int j = 0; j < named + ids; j++)
        {
            var entry = exe.AsSpan(directory + 16 + 8 * j);
            if (BinaryPrimitives.ReadUInt32LittleEndian(entry) != (uint)id) continue;
            return raw + (int)(BinaryPrimitives.ReadUInt32LittleEndian(entry[4..]) & 0x7FFFFFFF);
        }
        return null;
    }

    private static int FirstChild(byte[] exe, int raw, int directory) =>
        raw + (int)(BinaryPrimitives.ReadUInt32LittleEndian(exe.AsSpan(directory + 16 + 4)) & 0x7FFFFFFF);
}
