using System.Buffers.Binary;
using System.Text;

namespace HarvestIsles.Platform.Input;

/// <summary>
/// Reads the offsets of named functions from the symbol table of a 64-bit little-endian ELF shared library
/// (the full table, which also lists the library's internal functions, where the file still carries it).
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int SymbolSize = 24;
    private const byte FunctionType = 2;

    /// <summary>
    /// The offset from the library's load address of each function in <paramref name="names"/>, or null when the
    /// file is no such library, has no full symbol table, or lacks one of them.
    /// </summary>
    public static ulong[]? Find(ReadOnlySpan<byte> file, string[] names)
    {
        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 0x40 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)file.Length) return null;
        var found = new ulong[names.Length];
        int left = names.Length;
        byte[][] wanted = Array.ConvertAll(names, Encoding.ASCII.GetBytes);
        for (int s = 0; s < sectionCount && left > 0; s++)
        {
            ReadOnlySpan<byte> header = file.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount || at + size > (ulong)file.Length) return null;
            ReadOnlySpan<byte> strings = Section(file, sectionsAt, sectionSize, link);
            for (ulong e = at; e + SymbolSize <= at + size; e += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = file.Slice((int)e, SymbolSize);
                if ((symbol[4] & 0xf) != FunctionType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                ReadOnlySpan<byte> name = strings[nameAt..];
                int end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                for (int i = 0; i < wanted.Length; i++)
                {
                    if (found[i] != 0 || !name.SequenceEqual(wanted[i])) continue;
                    found[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    left--;
                }
            }
        }
        return left == 0 ? found : null;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ulong sectionsAt, int sectionSize, int index)
    {
        ReadOnlySpan<byte> header = file.Slice((int)sectionsAt + index * sectionSize, sectionSize);
        ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        return at + size > (ulong)file.Length ? ReadOnlySpan<byte>.Empty : file.Slice((int)at, (int)size);
    }
}
