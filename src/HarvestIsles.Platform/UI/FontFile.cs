using System.Buffers.Binary;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// The little of a TrueType/OpenType file the interface needs before a window exists: which characters the
/// font can draw (its cmap), and a collection (.ttc) turned into a single face the glyph rasteriser accepts.
/// </summary>
public sealed class FontFile
{
    private readonly HashSet<int> _covered = new();

    private FontFile(string path, byte[] data)
    {
        Path = path;
        Data = data;
    }

    public string Path { get; }

    /// <summary>Bytes of a single face, ready for the rasteriser (collections already unpacked).</summary>
    public byte[] Data { get; }

    public int GlyphCount => _covered.Count;

    public bool Covers(int codepoint) => _covered.Contains(codepoint);

    /// <summary>Reads a font; null (with the reason) when the file is missing or not a font we can read.</summary>
    public static FontFile? TryLoad(string path, out string? error)
    {
        error = null;
        try
        {
            byte[] raw = File.ReadAllBytes(path);
            byte[] face = FirstFace(raw);
            var font = new FontFile(path, face);
            if (!font.ReadCmap())
            {
                error = "no usable character map";
                return null;
            }
            return font;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// A collection holds several faces whose table offsets count from the start of the file. Putting face 0's
    /// table directory in front of the whole file and shifting its offsets by the directory's size makes a
    /// valid single-face font without copying tables one by one.
    /// </summary>
    internal static byte[] FirstFace(byte[] raw)
    {
        if (raw.Length < 12) throw new ArgumentException("file too short to be a font");
        if (!(raw[0] == 't' && raw[1] == 't' && raw[2] == 'c' && raw[3] == 'f')) return raw;
        int faces = (int)U32(raw, 8);
        if (faces < 1) throw new ArgumentException("font collection without faces");
        int dir = (int)U32(raw, 12);
        int tables = U16(raw, dir + 4);
        int dirSize = 12 + tables * 16;
        byte[] face = new byte[dirSize + raw.Length];
        Array.Copy(raw, dir, face, 0, dirSize);
        Array.Copy(raw, 0, face, dirSize, raw.Length);
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + t * 16;
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(rec + 8));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(rec + 8), offset + (uint)dirSize);
        }
        return face;
    }

    private bool ReadCmap()
    {
        int tables = U16(Data, 4);
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + t * 16;
            if (Data[rec] == 'c' && Data[rec + 1] == 'm' && Data[rec + 2] == 'a' && Data[rec + 3] == 'p')
            {
                cmap = (int)U32(Data, rec + 8);
                break;
            }
        }
        if (cmap < 0) return false;
        int subtables = U16(Data, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int s = 0; s < subtables; s++)
        {
            int rec = cmap + 4 + s * 8;
            int platform = U16(Data, rec), encoding = U16(Data, rec + 2);
            int at = cmap + (int)U32(Data, rec + 4);
            int format = U16(Data, at);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 covers beyond the basic plane; prefer it over format 4.
            if (format == 12 && bestFormat != 12 || format == 4 && bestFormat == 0)
            {
                best = at;
                bestFormat = format;
            }
        }
        if (best < 0) return false;
        if (bestFormat == 12) ReadFormat12(best);
        else ReadFormat4(best);
        return _covered.Count > 0;
    }

    private void ReadFormat4(int at)
    {
        int segs = U16(Data, at + 6) / 2;
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            int end = U16(Data, ends + i * 2), start = U16(Data, starts + i * 2);
            int delta = (short)U16(Data, deltas + i * 2);
            int rangeAt = ranges + i * 2;
            int range = U16(Data, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int g = U16(Data, rangeAt + range + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) _covered.Add(c);
            }
        }
    }

    private void ReadFormat12(int at)
    {
        int groups = (int)U32(Data, at + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = at + 16 + i * 12;
            int start = (int)U32(Data, g), end = (int)U32(Data, g + 4);
            for (int c = start; c <= end && c < 0x110000; c++) _covered.Add(c);
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
