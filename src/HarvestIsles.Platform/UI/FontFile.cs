using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// The little of a TrueType/OpenType file the interface needs before a window exists: which characters the
/// font can draw (its cmap), its family and weight, and, when the atlas is made, the face's bytes (a collection's
/// (.ttc) face turned into a single font the glyph rasteriser accepts).
/// </summary>
public sealed class FontFile
{
    // The characters it draws, as runs of consecutive codepoints (first and last of each, in order): a CJK
    // font's tens of thousands of characters come in a few hundred runs.
    private int[] _runStarts = [], _runEnds = [];

    // Where the drawn face's table directory starts: 0 in a single font, one of a collection's faces otherwise.
    private readonly int _faceAt;

    private FontFile(string path, int faceAt)
    {
        Path = path;
        _faceAt = faceAt;
    }

    public string Path { get; }

    /// <summary>How many characters it draws.</summary>
    public int GlyphCount { get; private set; }

    /// <summary>The family as the font names itself (its typographic family when it has one), or "" when unnamed.</summary>
    public string Family { get; private set; } = string.Empty;

    /// <summary>Weight on the usual 100-900 scale (400 regular, 700 bold); 400 when the font does not say.</summary>
    public int Weight { get; private set; } = 400;

    /// <summary>What choosing a face looks at.</summary>
    public FaceInfo Info => new(Path, Family, Weight);

    public bool Covers(int codepoint)
    {
        int run = Array.BinarySearch(_runStarts, codepoint);
        if (run >= 0) return true;
        run = ~run - 1;
        return run >= 0 && codepoint <= _runEnds[run];
    }

    /// <summary>
    /// Reads what choosing a font needs (the face's table directory, character map, names and weight) and no more:
    /// a CJK font is megabytes of outlines, and a search looks at several. Null (with the reason) when the file is
    /// missing or not a font we can read.
    /// </summary>
    public static FontFile? TryLoad(string path, out string? error)
    {
        error = null;
        try
        {
            using var file = new Reader(path);
            int faceAt = ChineseFace(file);
            var font = new FontFile(path, faceAt);
            byte[] dir = file.Directory(faceAt);
            if (!font.ReadCmap(file.Table(dir, "cmap")))
            {
                error = "no usable character map";
                return null;
            }
            (font.Family, font.Weight) = ReadNames(file, dir);
            return font;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The bytes of the face, ready for the rasteriser (a collection's face unpacked), read from the file anew each
    /// time: only making the atlas needs them, so no copy is held between.
    /// </summary>
    public byte[] ReadFace()
    {
        using var file = new Reader(Path);
        if (_faceAt == 0 && !file.IsCollection) return file.Read(0, checked((int)file.Length));
        // A collection holds several faces whose table offsets count from the start of the file. Putting one
        // face's table directory in front of the whole file and shifting its offsets by the directory's size
        // makes a valid single-face font without copying tables one by one.
        byte[] dir = file.Directory(_faceAt);
        int tables = U16(dir, 4);
        byte[] face = new byte[dir.Length + file.Length];
        dir.CopyTo(face, 0);
        file.ReadInto(0, face.AsSpan(dir.Length));
        for (int t = 0; t < tables; t++)
        {
            Span<byte> offset = face.AsSpan(12 + t * 16 + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)dir.Length);
        }
        return face;
    }

    /// <summary>The table directories of a file: one for a single font, one per face for a collection (.ttc).</summary>
    private static int[] Faces(Reader file)
    {
        if (!file.IsCollection) return [0];
        byte[] header = file.Read(0, 12);
        int faces = (int)U32(header, 8);
        if (faces < 1 || faces > 256) throw new ArgumentException("font collection without faces");
        byte[] dirs = file.Read(12, faces * 4);
        var at = new int[faces];
        for (int i = 0; i < faces; i++) at[i] = (int)U32(dirs, i * 4);
        return at;
    }

    /// <summary>
    /// The face of a collection that is drawn: the first made for simplified Chinese (a pan-CJK collection
    /// starts with its Japanese face, whose shapes differ for some characters), else the first.
    /// </summary>
    private static int ChineseFace(Reader file)
    {
        int[] faces = Faces(file);
        if (faces.Length == 1) return faces[0];
        foreach (int dir in faces)
        {
            string family = ReadNames(file, file.Directory(dir)).Family;
            if (family.Contains(" SC", StringComparison.Ordinal) || family.Contains("GB", StringComparison.Ordinal)
                || family.Contains(" CN", StringComparison.Ordinal) || family.Contains("Hans", StringComparison.Ordinal)) return dir;
        }
        return faces[0];
    }

    /// <summary>
    /// Family from the name table and weight from the OS/2 table of the face whose table directory is
    /// <paramref name="dir"/>; a face without them (or with them damaged) gets "" and 400.
    /// </summary>
    private static (string Family, int Weight) ReadNames(Reader file, byte[] dir)
    {
        int weight = 400;
        string? family = null, typographic = null;
        try
        {
            byte[]? os2 = file.Table(dir, "OS/2");
            if (os2 != null)
            {
                int w = U16(os2, 4);
                // Some old fonts give 1-9 instead of 100-900.
                if (w is >= 1 and <= 9) w *= 100;
                if (w is >= 100 and <= 1000) weight = w;
            }
            byte[]? name = file.Table(dir, "name");
            if (name != null)
            {
                int count = U16(name, 2), strings = U16(name, 4);
                for (int i = 0; i < count; i++)
                {
                    int rec = 6 + i * 12;
                    int platform = U16(name, rec), encoding = U16(name, rec + 2), language = U16(name, rec + 4), id = U16(name, rec + 6);
                    if (id != 1 && id != 16) continue;
                    int length = U16(name, rec + 8), at = strings + U16(name, rec + 10);
                    string? value = null;
                    if (platform == 3 && (encoding is 0 or 1 or 10)) value = System.Text.Encoding.BigEndianUnicode.GetString(name, at, length);
                    else if (platform == 1 && encoding == 0 && language == 0) value = System.Text.Encoding.Latin1.GetString(name, at, length);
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

    /// <summary>Takes in the characters of the character map (the whole table, its offsets counting from its start).</summary>
    private bool ReadCmap(byte[]? cmap)
    {
        if (cmap == null) return false;
        int subtables = U16(cmap, 2);
        int best = -1, bestFormat = 0;
        for (int s = 0; s < subtables; s++)
        {
            int rec = 4 + s * 8;
            int platform = U16(cmap, rec), encoding = U16(cmap, rec + 2);
            int at = (int)U32(cmap, rec + 4);
            int format = U16(cmap, at);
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
        var runs = new List<(int Start, int End)>();
        if (bestFormat == 12) ReadFormat12(cmap, best, runs);
        else ReadFormat4(cmap, best, runs);
        // Sorted and merged where they touch or overlap.
        runs.Sort();
        var starts = new List<int>(runs.Count);
        var ends = new List<int>(runs.Count);
        foreach ((int start, int end) in runs)
        {
            if (ends.Count > 0 && start <= ends[^1] + 1)
            {
                ends[^1] = Math.Max(ends[^1], end);
                continue;
            }
            starts.Add(start);
            ends.Add(end);
        }
        (_runStarts, _runEnds) = (starts.ToArray(), ends.ToArray());
        for (int i = 0; i < _runStarts.Length; i++) GlyphCount += _runEnds[i] - _runStarts[i] + 1;
        return GlyphCount > 0;
    }

    private static void ReadFormat4(byte[] cmap, int at, List<(int Start, int End)> runs)
    {
        int segs = U16(cmap, at + 6) / 2;
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            int end = U16(cmap, ends + i * 2), start = U16(cmap, starts + i * 2);
            int delta = (short)U16(cmap, deltas + i * 2);
            int rangeAt = ranges + i * 2;
            int range = U16(cmap, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int g = U16(cmap, rangeAt + range + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph == 0) continue;
                if (runs.Count > 0 && runs[^1].End == c - 1) runs[^1] = (runs[^1].Start, c);
                else runs.Add((c, c));
            }
        }
    }

    private static void ReadFormat12(byte[] cmap, int at, List<(int Start, int End)> runs)
    {
        int groups = (int)U32(cmap, at + 12);
        for (int i = 0; i < groups; i++)
        {
            int g = at + 16 + i * 12;
            int start = (int)U32(cmap, g), end = (int)Math.Min(U32(cmap, g + 4), 0x10FFFF);
            if (start >= 0 && start <= end) runs.Add((start, end));
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));

    /// <summary>Reads pieces of a font file at given places, each checked against the file's length.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SafeFileHandle _handle;

        public Reader(string path)
        {
            _handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            Length = RandomAccess.GetLength(_handle);
            if (Length < 12) throw new ArgumentException("file too short to be a font");
            Span<byte> tag = stackalloc byte[4];
            ReadInto(0, tag);
            IsCollection = tag.SequenceEqual("ttcf"u8);
        }

        public long Length { get; }

        public bool IsCollection { get; }

        public byte[] Read(long at, int count)
        {
            var bytes = new byte[count];
            ReadInto(at, bytes);
            return bytes;
        }

        public void ReadInto(long at, Span<byte> into)
        {
            if (at < 0 || at + into.Length > Length) throw new ArgumentException("the font's tables run past its end");
            while (into.Length > 0)
            {
                int read = RandomAccess.Read(_handle, into, at);
                if (read <= 0) throw new IOException("the font file ended early");
                into = into[read..];
                at += read;
            }
        }

        /// <summary>A face's table directory: its 12-byte header and a 16-byte record a table.</summary>
        public byte[] Directory(int at)
        {
            int tables = U16(Read(at, 12), 4);
            return Read(at, 12 + tables * 16);
        }

        /// <summary>The bytes of the face's table <paramref name="tag"/> (null when it has none).</summary>
        public byte[]? Table(byte[] dir, string tag)
        {
            int tables = U16(dir, 4);
            for (int t = 0; t < tables; t++)
            {
                int rec = 12 + t * 16;
                if (dir[rec] == tag[0] && dir[rec + 1] == tag[1] && dir[rec + 2] == tag[2] && dir[rec + 3] == tag[3])
                {
                    uint offset = U32(dir, rec + 8), length = U32(dir, rec + 12);
                    if (length > Length) throw new ArgumentException($"the font's {tag} table runs past its end");
                    return Read(offset, (int)length);
                }
            }
            return null;
        }

        public void Dispose() => _handle.Dispose();
    }
}
