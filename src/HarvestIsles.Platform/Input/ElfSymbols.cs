using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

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
    /// file is no such library, has no full symbol table, or lacks one of them. Reads the headers and the symbol
    /// tables only, a tenth of the library.
    /// </summary>
    public static ulong[]? Find(string path, string[] names)
    {
        using SafeFileHandle file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(file);
        byte[]? elf = Read(file, length, 0, 64);
        // "\x7fELF", 64-bit, little-endian.
        if (elf == null || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return null;
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(0x28));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3A));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(0x3C));
        if (sectionSize < 0x40 || sectionsAt > (ulong)length) return null;
        byte[]? sections = Read(file, length, (long)sectionsAt, sectionSize * sectionCount);
        if (sections == null) return null;
        var found = new ulong[names.Length];
        int left = names.Length;
        byte[][] wanted = Array.ConvertAll(names, Encoding.ASCII.GetBytes);
        for (int s = 0; s < sectionCount && left > 0; s++)
        {
            ReadOnlySpan<byte> header = sections.AsSpan(s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection) continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= sectionCount) return null;
            byte[]? symbols = Section(file, length, header);
            if (symbols == null) return null;
            ReadOnlySpan<byte> strings = Section(file, length, sections.AsSpan(link * sectionSize, sectionSize)) ?? [];
            for (int e = 0; e + SymbolSize <= symbols.Length; e += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.AsSpan(e, SymbolSize);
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

    /// <summary>The bytes of the section whose header is <paramref name="header"/>; null when they run past the file's end.</summary>
    private static byte[]? Section(SafeFileHandle file, long length, ReadOnlySpan<byte> header)
    {
        ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        return at > (ulong)length || size > (ulong)length ? null : Read(file, length, (long)at, (int)size);
    }

    /// <summary><paramref name="count"/> bytes at <paramref name="at"/>; null when the file is shorter.</summary>
    private static byte[]? Read(SafeFileHandle file, long length, long at, int count)
    {
        if (count < 0 || at + count > length) return null;
        var bytes = new byte[count];
        for (int done = 0; done < count;)
        {
            int read = RandomAccess.Read(file, bytes.AsSpan(done), at + done);
            if (read <= 0) return null;
            done += read;
        }
        return bytes;
    }
}
