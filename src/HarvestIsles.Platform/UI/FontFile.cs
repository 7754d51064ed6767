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

    /// <summary>The family as the font names itself (its typographic family when it has one), or "" when unnamed.</summary>
    public string Family { get; private set; } = string.Empty;

    /// <summary>Weight on the usual 100-900 scale (400 regular, 700 bold); 400 when the font does not say.</summary>
    public int Weight { get; private set; } = 400;

    /// <summary>What choosing a face looks at.</summary>
    public FaceInfo Info => new(Path, Family, Weight);

    public bool Covers(int codepoint) => _covered.Contains(codepoint);

    /// <summary>Reads a font; null (with the reason) when the file is missing or not a font we can read.</summary>
    public static FontFile? TryLoad(string path, out string? error)
    {
        error = null;
        try
        {
            byte[] raw = File.ReadAllBytes(path);
            int faceAt = ChineseFace(raw);
            var font = new FontFile(path, SingleFace(raw, faceAt));
            if (!font.ReadCmap())
            {
                error = "no usable character map";
                return null;
            }
            (font.Family, font.Weight) = ReadNames(font.Data, 0);
            return font;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The table directories of a file: one for a single font, one per face for a collection (.ttc).</summary>
    internal static int[] Faces(byte[] raw)
    {
        if (raw.Length < 12) throw new ArgumentException("file too short to be a font");
        if (!(raw[0] == 't' && raw[1] == 't' && raw[2] == 'c' && raw[3] == 'f')) return [0];
        int faces = (int)U32(raw, 8);
        if (faces < 1 || faces > 256) throw new ArgumentException("font collection without faces");
        var dirs = new int[faces];
        for (int i = 0; i < faces; i++) dirs[i] = (int)U32(raw, 12 + i * 4);
        return dirs;
    }

    /// <summary>
    /// The face of a collection that is drawn: the first made for simplified Chinese (a pan-CJK collection
    /// starts with its Japanese face, whose shapes differ for some characters), else the first.
    /// </summary>
    internal static int ChineseFace(byte[] raw)
    {
        int[] faces = Faces(raw);
        if (faces.Length == 1) return faces[0];
        foreach (int dir in faces)
        {
            string family = ReadNames(raw, dir).Family;
            if (family.Contains(" SC", StringComparison.Ordinal) || family.Contains("GB", StringComparison.Ordinal)
                || family.Contains(" CN", StringComparison.Ordinal) || family.Contains("Hans", StringComparison.Ordinal)) return dir;
        }
        return faces[0];
    }

    /// <summary>The collection's first face as a single font (see <see cref="SingleFace"/>); a single font as it is.</summary>
    internal static byte[] FirstFace(byte[] raw) => SingleFace(raw, Faces(raw)[0]);

    /// <summary>
    /// A collection holds several faces whose table offsets count from the start of the file. Putting one face's
    /// table directory (at <paramref name="dir"/>) in front of the whole file and shifting its offsets by the
    /// directory's size makes a valid single-face font without copying tables one by one.
    /// </summary>
    internal static byte[] SingleFace(byte[] raw, int dir)
    {
        if (raw.Length < 12) throw new ArgumentException("file too short to be a font");
        if (!(raw[0] == 't' && raw[1] == 't' && raw[2] == 'c' && raw[3] == 'f')) return raw;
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

    /// <summary>Where a table starts (offsets count from the file's start, in a collection too); -1 when the face has none.</summary>
    private static int Table(byte[] data, int dir, string tag)
    {
        int tables = U16(data, dir + 4);
        for (int t = 0; t < tables; t++)
        {
            int rec = dir + 12 + t * 16;
            if (data[rec] == tag[0] && data[rec + 1] == tag[1] && data[rec + 2] == tag[2] && data[rec + 3] == tag[3]) return (int)U32(data, rec + 8);
        }
        return -1;
    }

    /// <summary>
    /// Family from the name table and weight from the OS/2 table of the face whose directory is at
    /// <paramref name="dir"/>; a face without them (or with them damaged) gets "" and 400.
    /// </summary>
    internal static (string Family, int Weight) ReadNames(byte[] data, int dir)
    {
        int weight = 400;
        string? family = null, typographic = null;
        try
        {
            int os2 = Table(data, dir, "OS/2");
            if (os2 >= 0)
            {
                int w = U16(data, os2 + 4);
                // Some old fonts give 1-9 instead of 100-900.
                if (w is >= 1 and <= 9) w *= 100;
                if (w is >= 100 and <= 1000) weight = w;
            }
            int name = Table(data, dir, "name");
            if (name >= 0)
            {
                int count = U16(data, name + 2), strings = name + U16(data, name + 4);
                for (int i = 0; i < count; i++)
                {
                    int rec = name + 6 + i * 12;
                    int platform = U16(data, rec), encoding = U16(data, rec + 2), language = U16(data, rec + 4), id = U16(data, rec + 6);
                    if (id != 1 && id != 16) continue;
                    int length = U16(data, rec + 8), at = strings + U16(data, rec + 10);
                    string? value = null;
                    if (platform == 3 && (encoding is 0 or 1 or 10)) value = System.Text.Encoding.BigEndianUnicode.GetString(data, at, length);
                    else if (platform == 1 && encoding == 0 && language == 0) value = System.Text.Encoding.Latin1.GetString(data, at, length);
                    if (string.IsNullOrWhiteSpace(value)) continue;
                    // English names first: a Chinese font also names itself in Chinese.
                    bool english = platform == 1 || language == 0x0409;
                    if (id == 16 && (typographic == null || english)) typographic = value;
                    if (id == 1 && (family == null || english)) family = value;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // A damaged name or OS/2 table: the font still draws; it just goes unnamed.
        }
        return ((typographic ?? family ?? string.Empty).Trim(), weight);
    }

    private bool ReadCmap()
    {
        int cmap = Table(Data, 0, "cmap");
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
