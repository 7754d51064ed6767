using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using HarvestIsles.Platform.Hosting;
using HarvestIsles.Platform.Localization;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace HarvestIsles.Platform.UI;

/// <summary>
/// Draws the interface with raylib, from the same rects the pointer is routed by: screen canvases over the
/// world, and world canvases (price signs, health bars) projected through the renderer's camera. Sprites
/// packed into a sheet draw from the sheet's texture (filled a little each frame once packed), any other from
/// a texture of its own uploaded once; the font atlas is built on the first frame from the terms and any texts
/// added. Flat rects take the sheet's white cell. A frame's calls are kept until its end and then drawn in the
/// order <see cref="UiBatchOrder"/> gives, so labels (the font's atlas) and sprites that do not overlap go in few
/// draw calls; what lies wholly off the window or outside its clip rect is dropped, and what lies wholly
/// inside its clip rect draws without it.
/// Call between BeginDrawing and EndDrawing, after the 3D pass.
/// </summary>
public sealed unsafe class CanvasPainter : IDisposable, IQuadSink
{
    private readonly List<UiDrawItem> _items = new(256);
    private readonly List<string> _extraTexts = new();
    private readonly List<Texture2D> _uploaded = new();
    private readonly List<(Canvas Canvas, float Distance)> _worldOrder = new();
    private UiFont? _font;
    private FontChoice? _fontChoice;

    // Characters shown that the atlas was not built for (a text written by code); the atlas is rebuilt
    // with them before the next frame, so they draw from then on.
    private readonly HashSet<int> _missing = new();
    private bool _scissor;
    private Rect _scissorRect;

    // Draw calls the interface adds to raylib's batch: every change of texture starts one, and so does
    // every flush (a clip rect changing, a pass starting).
    private uint _boundTexture;
    private int _drawCalls;

    /// <summary>Draw calls the interface made since the last call (a frame's worth when called once a frame).</summary>
    public int TakeDrawCalls()
    {
        int n = _drawCalls;
        _drawCalls = 0;
        return n;
    }

    private void Use(uint textureId)
    {
        if (textureId == _boundTexture) return;
        _boundTexture = textureId;
        _drawCalls++;
    }

    private void Flushed() => _boundTexture = 0;

    // The frame's calls, in the order the canvases made them; each piece (one graphic's calls with one texture)
    // is an entry, drawn when the frame's interface is complete.
    private enum CallKind : byte
    {
        Texture,
        Rectangle,
        Fan,
        // Left out: wholly under an opaque call drawn after it.
        Hidden,
    }

    private struct Call
    {
        public CallKind Kind;
        public Texture2D Texture;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation;
        public RlColor Tint;
        // A fan's corners in _fan: window position and texture coordinates, four a triangle.
        public int FanFirst, FanCount;
        // Its whole quad paints opaque (alpha 255 in every sample), so what it covers of earlier calls never shows.
        public bool Opaque;
        // One flat colour (the white cell or raylib's shapes texel), so it may be drawn in parts.
        public bool Flat;
        // Drawn as these parts of it instead (in _parts), when a later opaque call covers its middle.
        public int PartFirst, PartCount;
    }

    private Rectangle[] _parts = new Rectangle[64];
    private int _partCount;

    // Sized for a busy frame (the pet panel over the HUD and an ad card is about 900 calls and 180 pieces), so play grows nothing.
    private Call[] _calls = new Call[2048];
    private int _callCount;
    private (Vector2 At, Vector2 Uv)[] _fan = new (Vector2, Vector2)[256];
    private int _fanCount;
    private UiBatchEntry[] _entries = new UiBatchEntry[512];
    private int _entryCount;
    private int[] _order = new int[512];
    private int[] _levels = new int[512];
    // Clip rects of the frame (window pixels as the scissor takes them); an entry's key holds its index + 1, 0 for none.
    private readonly List<Rect> _clips = new(16);

    // The piece being recorded: its clip (index + 1, or 0), texture and box.
    private int _pieceClip;
    private bool _pieceOpen;
    private uint _pieceTexture;
    private float _px0, _py0, _px1, _py1;

    private void BeginPiece(int clip)
    {
        _pieceClip = clip;
        _pieceOpen = false;
    }

    private void Use(uint textureId, float x0, float y0, float x1, float y1)
    {
        if (_pieceOpen && textureId != _pieceTexture) EndPiece();
        if (!_pieceOpen)
        {
            _pieceOpen = true;
            _pieceTexture = textureId;
            _px0 = x0; _py0 = y0; _px1 = x1; _py1 = y1;
            Grow(ref _entries, _entryCount);
            _entries[_entryCount] = new UiBatchEntry { First = _callCount };
            return;
        }
        _px0 = MathF.Min(_px0, x0); _py0 = MathF.Min(_py0, y0);
        _px1 = MathF.Max(_px1, x1); _py1 = MathF.Max(_py1, y1);
    }

    private void EndPiece()
    {
        if (!_pieceOpen) return;
        _pieceOpen = false;
        ref UiBatchEntry e = ref _entries[_entryCount];
        e.Count = _callCount - e.First;
        if (e.Count == 0) return;
        if (!Batching)
        {
            e.Key = (ulong)(uint)_pieceClip << 32 | _pieceTexture;
            _entryCount++;
            return;
        }
        // Nothing of it on the window: dropped.
        if (_px1 <= 0f || _py1 <= 0f || _px0 >= Screen.Width || _py0 >= Screen.Height) return;
        int clip = _pieceClip;
        if (clip > 0)
        {
            // The scissor's own whole pixels: a box inside them draws the same without it, one outside draws nothing.
            Rect r = _clips[clip - 1];
            float sx = MathF.Floor(r.X), sy = MathF.Floor(r.Y), sw = MathF.Ceiling(r.Width), sh = MathF.Ceiling(r.Height);
            if (_px1 <= sx || _py1 <= sy || _px0 >= sx + sw || _py0 >= sy + sh) return;
            if (_px0 >= sx && _py0 >= sy && _px1 <= sx + sw && _py1 <= sy + sh) clip = 0;
        }
        e.Key = (ulong)(uint)clip << 32 | _pieceTexture;
        e.X0 = _px0; e.Y0 = _py0; e.X1 = _px1; e.Y1 = _py1;
        _entryCount++;
    }

    private int ClipIndex(Rect r)
    {
        for (int i = _clips.Count - 1; i >= 0; i--)
            if (_clips[i] == r) return i + 1;
        _clips.Add(r);
        return _clips.Count;
    }

    private static void Grow<T>(ref T[] array, int used)
    {
        if (used >= array.Length) Array.Resize(ref array, array.Length * 2);
    }

    private ref Call NextCall()
    {
        Grow(ref _calls, _callCount);
        return ref _calls[_callCount++];
    }

    /// <summary>Queues raylib's textured quad; <paramref name="origin"/> and <paramref name="rotation"/> as raylib takes them.</summary>
    private void Quad(Texture2D texture, Rectangle src, Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        Bounds(dest, origin, rotation, out float x0, out float y0, out float x1, out float y1);
        Use(texture.Id, x0, y0, x1, y1);
        ref Call c = ref NextCall();
        c = new Call { Kind = CallKind.Texture, Texture = texture, Source = src, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint };
    }

    private void MarkLast(bool flat, bool opaque)
    {
        ref Call c = ref _calls[_callCount - 1];
        c.Flat = flat;
        c.Opaque = opaque;
    }

    [Flags]
    private enum CentreLook : byte
    {
        Opaque = 1,
        OneColour = 2,
    }

    // What a nine-slice's centre, with the texel round it that filtering reaches, holds: wholly opaque, one colour
    // throughout (then every sample of the centre is that colour, and it may be drawn in parts). Found from the
    // sprites' pixels as they go into a texture.
    private readonly Dictionary<Sprite, CentreLook> _centres = new(ReferenceEqualityComparer.Instance);

    private void NoteCentre(Sprite s, ReadOnlySpan<byte> rgba, int stride, int offset)
    {
        if (!s.HasBorder) return;
        Vector4 b = s.Border;
        int x0 = Math.Max(0, (int)b.X - 1), x1 = Math.Min(s.Width, s.Width - (int)b.Z + 1);
        int y0 = Math.Max(0, (int)b.W - 1), y1 = Math.Min(s.Height, s.Height - (int)b.Y + 1);
        if (x1 <= x0 || y1 <= y0) return;
        CentreLook look = CentreLook.Opaque | CentreLook.OneColour;
        ReadOnlySpan<byte> first = rgba.Slice(offset + y0 * stride + x0 * 4, 4);
        for (int y = y0; y < y1 && look != 0; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                ReadOnlySpan<byte> texel = rgba.Slice(offset + y * stride + x * 4, 4);
                if (texel[3] != 255) look &= ~CentreLook.Opaque;
                if (!texel.SequenceEqual(first)) look &= ~CentreLook.OneColour;
            }
        }
        if (look != 0) _centres[s] = look;
    }

    void IQuadSink.Quad(Texture2D texture, Rectangle src, Rectangle dest, RlColor tint) => Quad(texture, src, dest, Vector2.Zero, 0f, tint);

    private void FlatRect(Rectangle dest, Vector2 origin, float rotation, RlColor tint)
    {
        Bounds(dest, origin, rotation, out float x0, out float y0, out float x1, out float y1);
        Use(Rlgl.GetTextureIdDefault(), x0, y0, x1, y1);
        ref Call c = ref NextCall();
        c = new Call { Kind = CallKind.Rectangle, Dest = dest, Origin = origin, Rotation = rotation, Tint = tint };
    }

    /// <summary>The window box of raylib's quad for these arguments (a pixel wider each way when turned).</summary>
    private static void Bounds(Rectangle dest, Vector2 origin, float rotation, out float x0, out float y0, out float x1, out float y1)
    {
        float w = MathF.Abs(dest.Width), h = MathF.Abs(dest.Height);
        if (rotation == 0f)
        {
            x0 = dest.X - origin.X;
            y0 = dest.Y - origin.Y;
            x1 = x0 + w;
            y1 = y0 + h;
            return;
        }
        float sin = MathF.Sin(rotation * MathF.PI / 180f), cos = MathF.Cos(rotation * MathF.PI / 180f);
        float dx = -origin.X, dy = -origin.Y;
        x0 = y0 = float.MaxValue;
        x1 = y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float ax = dx + ((k & 1) != 0 ? w : 0f), ay = dy + ((k & 2) != 0 ? h : 0f);
            float x = dest.X + ax * cos - ay * sin, y = dest.Y + ax * sin + ay * cos;
            x0 = MathF.Min(x0, x); y0 = MathF.Min(y0, y);
            x1 = MathF.Max(x1, x); y1 = MathF.Max(y1, y);
        }
        x0 -= 1f; y0 -= 1f; x1 += 1f; y1 += 1f;
    }

    /// <summary>Draws the frame's queued pieces in batches (see <see cref="UiBatchOrder"/>) and empties the queue.</summary>
    private void DrawQueued()
    {
        EndPiece();
        int n = _entryCount;
        if (n > 0)
        {
            if (_order.Length < n)
            {
                _order = new int[_entries.Length];
                _levels = new int[_entries.Length];
            }
            Span<int> order = _order.AsSpan(0, n);
            if (Batching)
            {
                HideCovered();
                UiBatchOrder.Order(_entries.AsSpan(0, n), order, _levels.AsSpan(0, n));
            }
            else
            {
                for (int i = 0; i < n; i++) order[i] = i;
            }
            Flushed();
            for (int k = 0; k < n; k++)
            {
                ref readonly UiBatchEntry e = ref _entries[order[k]];
                int clip = (int)(e.Key >> 32);
                if (clip > 0) BeginScissor(_clips[clip - 1]);
                else EndScissor();
                Use((uint)e.Key);
                for (int c = e.First; c < e.First + e.Count; c++) Replay(in _calls[c]);
            }
            EndScissor();
        }
        ClearQueue();
    }

    private void ClearQueue()
    {
        _entryCount = 0;
        _callCount = 0;
        _fanCount = 0;
        _partCount = 0;
        _clips.Clear();
    }

    // Opaque calls big enough to hide something: the whole pixels they paint (inside their clip) and their piece.
    private readonly List<(int Entry, float X0, float Y0, float X1, float Y1)> _covers = new(32);

    /// <summary>Smallest opaque call, in pixels, worth testing earlier calls against.</summary>
    private const float MinCover = 4096f;

    /// <summary>Smallest flat call worth drawing in parts around a cover.</summary>
    private const float MinSplit = 16384f;

    /// <summary>
    /// Leaves out calls wholly under an opaque call of a later piece, and draws a big flat call (a dimming backdrop)
    /// as the bands round the part of it such a call covers. The parts meet on whole pixels, so each pixel is
    /// painted by the same one call as before, or was painted over opaquely.
    /// </summary>
    private void HideCovered()
    {
        _covers.Clear();
        for (int i = 0; i < _entryCount; i++)
        {
            ref readonly UiBatchEntry e = ref _entries[i];
            for (int c = e.First; c < e.First + e.Count; c++)
            {
                ref readonly Call call = ref _calls[c];
                if (!call.Opaque) continue;
                Bounds(call.Dest, call.Origin, call.Rotation, out float x0, out float y0, out float x1, out float y1);
                // Whole pixels whose centres lie inside: those it paints.
                x0 = MathF.Ceiling(x0); y0 = MathF.Ceiling(y0); x1 = MathF.Floor(x1); y1 = MathF.Floor(y1);
                int clip = (int)(e.Key >> 32);
                if (clip > 0)
                {
                    Rect r = _clips[clip - 1];
                    float sx = MathF.Floor(r.X), sy = MathF.Floor(r.Y);
                    x0 = MathF.Max(x0, sx); y0 = MathF.Max(y0, sy);
                    x1 = MathF.Min(x1, sx + MathF.Ceiling(r.Width)); y1 = MathF.Min(y1, sy + MathF.Ceiling(r.Height));
                }
                if ((x1 - x0) * (y1 - y0) >= MinCover && x1 > x0) _covers.Add((i, x0, y0, x1, y1));
            }
        }
        if (_covers.Count == 0) return;
        for (int i = 0; i < _entryCount; i++)
        {
            ref readonly UiBatchEntry e = ref _entries[i];
            for (int c = e.First; c < e.First + e.Count; c++)
            {
                ref Call call = ref _calls[c];
                float x0, y0, x1, y1;
                if (call.Kind == CallKind.Fan)
                {
                    x0 = float.MaxValue; y0 = float.MaxValue; x1 = float.MinValue; y1 = float.MinValue;
                    for (int v = call.FanFirst; v < call.FanFirst + call.FanCount; v++)
                    {
                        Vector2 at = _fan[v].At;
                        x0 = MathF.Min(x0, at.X); y0 = MathF.Min(y0, at.Y); x1 = MathF.Max(x1, at.X); y1 = MathF.Max(y1, at.Y);
                    }
                }
                else
                {
                    Bounds(call.Dest, call.Origin, call.Rotation, out x0, out y0, out x1, out y1);
                }
                int best = -1;
                float bestArea = 0f;
                for (int k = 0; k < _covers.Count; k++)
                {
                    (int entry, float cx0, float cy0, float cx1, float cy1) = _covers[k];
                    if (entry <= i) continue;
                    if (x0 >= cx0 && y0 >= cy0 && x1 <= cx1 && y1 <= cy1)
                    {
                        call.Kind = CallKind.Hidden;
                        best = -1;
                        break;
                    }
                    float area = MathF.Max(0f, MathF.Min(x1, cx1) - MathF.Max(x0, cx0)) * MathF.Max(0f, MathF.Min(y1, cy1) - MathF.Max(y0, cy0));
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = k;
                    }
                }
                if (best >= 0 && call.Flat && call.Rotation == 0f && bestArea >= MinSplit) Split(ref call, i, best);
            }
        }
    }

    /// <summary>Most parts a flat call is drawn in.</summary>
    private const int MaxParts = 16;

    /// <summary>
    /// Draws a flat call of piece <paramref name="entry"/> as the parts of it outside the covers of later pieces: first
    /// round the one covering most of it, then each part round any other cover over enough of that part.
    /// </summary>
    private void Split(ref Call call, int entry, int first)
    {
        Span<Rectangle> work = stackalloc Rectangle[MaxParts];
        Span<Rectangle> bands = stackalloc Rectangle[4];
        // The quad as raylib places it: its corner and size give the same sums for its edges.
        work[0] = new Rectangle(call.Dest.X - call.Origin.X, call.Dest.Y - call.Origin.Y, call.Dest.Width, call.Dest.Height);
        int n = 1;
        bool split = false;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < _covers.Count; k++)
            {
                if ((pass == 0) != (k == first)) continue;
                (int coverEntry, float cx0, float cy0, float cx1, float cy1) = _covers[k];
                if (coverEntry <= entry) continue;
                for (int p = n - 1; p >= 0; p--)
                {
                    Rectangle r = work[p];
                    float area = MathF.Max(0f, MathF.Min(r.X + r.Width, cx1) - MathF.Max(r.X, cx0)) * MathF.Max(0f, MathF.Min(r.Y + r.Height, cy1) - MathF.Max(r.Y, cy0));
                    if (area < MinCover) continue;
                    int b = Bands(r, Vector2.Zero, cx0, cy0, cx1, cy1, bands);
                    if (b < 0 || n - 1 + b > MaxParts) continue;
                    // The part goes; its bands take its place and the end of the list.
                    work[p] = work[n - 1];
                    n--;
                    for (int j = 0; j < b; j++) work[n++] = bands[j];
                    split = true;
                }
            }
        }
        if (!split) return;
        while (_parts.Length - _partCount < n) Array.Resize(ref _parts, _parts.Length * 2);
        work[..n].CopyTo(_parts.AsSpan(_partCount));
        call.PartFirst = _partCount;
        call.PartCount = n;
        _partCount += n;
        if (n == 0) call.Kind = CallKind.Hidden;
    }

    /// <summary>
    /// The parts of raylib's unturned quad (<paramref name="dest"/> less <paramref name="origin"/>) outside the cover
    /// (whole pixels): above and below it the quad's full width, beside it the cover's height. Their outer edges
    /// come out of the same sums as the quad's own, so they paint exactly its pixels outside the cover. Returns how
    /// many were written (at most 4), or -1 when a far edge would not land exactly where the quad's did.
    /// </summary>
    internal static int Bands(Rectangle dest, Vector2 origin, float coverX0, float coverY0, float coverX1, float coverY1, Span<Rectangle> parts)
    {
        float ax0 = dest.X - origin.X, ay0 = dest.Y - origin.Y;
        float ax1 = ax0 + dest.Width, ay1 = ay0 + dest.Height;
        float cx0 = MathF.Max(coverX0, ax0), cy0 = MathF.Max(coverY0, ay0), cx1 = MathF.Min(coverX1, ax1), cy1 = MathF.Min(coverY1, ay1);
        if (cx1 <= cx0 || cy1 <= cy0 || cx1 + (ax1 - cx1) != ax1 || cy1 + (ay1 - cy1) != ay1) return -1;
        int n = 0;
        n = Band(parts, n, ax0, ay0, dest.Width, cy0 - ay0);
        n = Band(parts, n, ax0, cy1, dest.Width, ay1 - cy1);
        n = Band(parts, n, ax0, cy0, cx0 - ax0, cy1 - cy0);
        return Band(parts, n, cx1, cy0, ax1 - cx1, cy1 - cy0);
    }

    private static int Band(Span<Rectangle> parts, int n, float x, float y, float w, float h)
    {
        if (w > 0f && h > 0f) parts[n++] = new Rectangle(x, y, w, h);
        return n;
    }

    /// <summary>Off: every piece draws in the order it was made, with its clip rect (for comparing pictures).</summary>
    internal static bool Batching = true;

    private void Replay(in Call c)
    {
        if (c.PartCount > 0)
        {
            for (int i = c.PartFirst; i < c.PartFirst + c.PartCount; i++)
            {
                if (c.Kind == CallKind.Texture) Raylib.DrawTexturePro(c.Texture, c.Source, _parts[i], Vector2.Zero, 0f, c.Tint);
                else Raylib.DrawRectanglePro(_parts[i], Vector2.Zero, 0f, c.Tint);
            }
            return;
        }
        switch (c.Kind)
        {
            case CallKind.Texture:
                Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Tint);
                break;
            case CallKind.Rectangle:
                Raylib.DrawRectanglePro(c.Dest, c.Origin, c.Rotation, c.Tint);
                break;
            case CallKind.Fan:
                Rlgl.SetTexture(c.Texture.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                Rlgl.Color4ub(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
                for (int i = c.FanFirst; i < c.FanFirst + c.FanCount; i++)
                {
                    (Vector2 at, Vector2 uv) = _fan[i];
                    Rlgl.TexCoord2f(uv.X, uv.Y);
                    Rlgl.Vertex2f(at.X, at.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
        }
    }

    private sealed class SpriteTexture
    {
        public Texture2D Texture;
        public CanvasPainter? Owner;
    }

    private sealed class SheetTexture
    {
        // Id 0 when the texture could not be made: the sheet's sprites then draw from textures of their own.
        public Texture2D Texture;
        public Rectangle White;
        public CanvasPainter? Owner;
        // Sprites whose blocks are in the texture so far (the white cell goes first).
        public int Filled;
        public double SpentMs;
    }

    // Sheets packed since, to be filled a little each frame (see SpriteSheet.Packed).
    private readonly System.Collections.Concurrent.ConcurrentQueue<SpriteSheet> _packed = new();
    private readonly Action<SpriteSheet> _onPacked;

    public CanvasPainter()
    {
        _onPacked = _packed.Enqueue;
        SpriteSheet.Packed += _onPacked;
    }

    /// <summary>Time a frame may spend filling sheets ahead of their first use.</summary>
    private const double FillBudgetMs = 2.0;

    private void FillAhead()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_packed.TryPeek(out SpriteSheet? sheet))
        {
            SheetTexture? st = Begin(sheet);
            if (st == null || Fill(st, sheet, started, FillBudgetMs)) _packed.TryDequeue(out _);
            else return;
        }
    }

    /// <summary>A sprite's texture and its place in it, in texels.</summary>
    private readonly record struct SpriteSource(Texture2D Texture, float X, float Y, float Width, float Height);

    // The sheet drawn from last: flat rects join its draw.
    private SheetTexture? _sheet;

    /// <summary>A font file chosen by the player (a setting); otherwise the system is searched.</summary>
    public string? FontSetting { get; set; }

    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public int FontBaseSize { get; set; } = DefaultFontBaseSize;

    /// <summary>Texts beside the terms whose characters must be in the atlas (designer tables, names).</summary>
    public void AddTexts(IEnumerable<string> texts)
    {
        if (_font != null) throw new InvalidOperationException("texts must be added before the first frame builds the font");
        _extraTexts.AddRange(texts);
    }

    public UiFont Font => _font ??= LoadFont();

    /// <summary>
    /// False on the first frame and while the font searched for at start is still being made: the texts are left
    /// out of those frames (the loading screen's picture shows at once, waiting neither for the font nor for the
    /// upload of its atlas) and drawn from the next frame it is done.
    /// </summary>
    public bool FontReady => _font != null || (_framesDrawn > 0 && (_search == null || _search.IsCompleted));

    private int _framesDrawn;

    private Task<(FontSearch Search, PreparedFont? Prepared)>? _search;
    private string? _searchedSetting;

    /// <summary>
    /// Starts looking for the font files on a worker (fontconfig runs as processes and the files are large),
    /// so the first frame only rasterises the glyphs. A font setting changed afterwards is honoured: the
    /// first frame then searches again.
    /// </summary>
    public void BeginFontSearch()
    {
        if (_font != null || _search != null || _fontChoice != null) return;
        // One started before the window opened is taken whatever it was for: the first frame checks that its
        // setting, size and characters are still the ones wanted.
        if (_extraTexts.Count == 0 && Interlocked.Exchange(ref _ahead, null) is { } ahead)
        {
            (_searchedSetting, _search) = (ahead.Setting, ahead.Search);
            return;
        }
        _searchedSetting = FontSetting;
        _search = StartSearch(_extraTexts.ToArray(), FontSetting, FontBaseSize);
    }

    /// <summary>Default of <see cref="FontBaseSize"/>.</summary>
    public const int DefaultFontBaseSize = 64;

    private sealed record AheadSearch(string? Setting, Task<(FontSearch Search, PreparedFont? Prepared)> Search);

    private static AheadSearch? _ahead;

    /// <summary>
    /// Starts the search and the rasterising before any painter (or window) exists, so they run while the window
    /// comes up; the first painter made takes it.
    /// </summary>
    public static void SearchFontAhead(string? fontSetting)
    {
        _ahead ??= new AheadSearch(fontSetting, StartSearch([], fontSetting, DefaultFontBaseSize));
    }

    // The glyphs are rasterised there too: only the atlas's upload is left for the first frame.
    private static Task<(FontSearch Search, PreparedFont? Prepared)> StartSearch(string[] extraTexts, string? setting, int baseSize) => Task.Run(() =>
    {
        var texts = new List<string>(Localizer.Terms.AllTexts());
        texts.AddRange(extraTexts);
        int[] codepoints = GlyphSet.Build(texts);
        FontSearch found = FontLocator.Search(codepoints, setting);
        return (found, UiFont.Prepare(found.Choice, codepoints, baseSize));
    });

    private UiFont LoadFont()
    {
        var texts = new List<string>(Localizer.Terms.AllTexts());
        texts.AddRange(_extraTexts);
        int[] codepoints = GlyphSet.Build(texts);
        // A search for a setting changed since is dropped unread, so only the one used is logged.
        PreparedFont? prepared = null;
        if (_fontChoice == null && _search != null && _searchedSetting == FontSetting)
        {
            (FontSearch found, prepared) = _search.GetAwaiter().GetResult();
            _fontChoice = found.Report();
        }
        _search = null;
        // Made for exactly these characters at this size: only the upload is left.
        if (prepared != null && prepared.BaseSize == FontBaseSize && prepared.Codepoints.AsSpan().SequenceEqual(codepoints)) return UiFont.Upload(prepared);
        _fontChoice ??= FontLocator.Find(codepoints, FontSetting);
        return UiFont.Load(_fontChoice, codepoints, FontBaseSize);
    }

    private void GrowFontIfNeeded()
    {
        if (_missing.Count == 0 || _font == null) return;
        var added = new StringBuilder();
        foreach (int c in _missing) added.Append(char.ConvertFromUtf32(c));
        _extraTexts.Add(added.ToString());
        Log.Info($"fonts: {_missing.Count} characters beyond the terms added to the atlas");
        _missing.Clear();
        // Whatever was queued this frame still samples the old atlas: draw it before the atlas goes.
        DrawQueued();
        Rlgl.DrawRenderBatchActive();
        _font.Dispose();
        _font = null;
    }

    // The rings are made on a worker once the glyphs are up, and swapped in when done: until then (a few frames
    // at start, or after the atlas grew) outlined labels show without their ring.
    private Task<PreparedFont>? _rings;
    private UiFont? _ringsFor;

    private void SwapInRings()
    {
        if (_font == null || _font.HasRings) return;
        if (_ringsFor != _font)
        {
            if (_font.Source is not { } source) return;
            _ringsFor = _font;
            _rings = Task.Run(source.WithRings);
            return;
        }
        if (_rings is not { IsCompleted: true } done) return;
        _rings = null;
        if (!done.IsCompletedSuccessfully)
        {
            Log.Warn($"fonts: the labels' rings could not be made ({done.Exception?.GetBaseException().Message}); they show without");
            return;
        }
        // Whatever was queued this frame still samples the old atlas: draw it before the atlas goes.
        DrawQueued();
        Rlgl.DrawRenderBatchActive();
        _font.Dispose();
        _font = UiFont.Upload(done.Result);
        _ringsFor = _font;
    }

    private void CheckGlyphs(Text text, UiFont font)
    {
        if (text.GlyphsCheckedAt == text.Version) return;
        text.GlyphsCheckedAt = text.Version;
        if (!font.CanGrow) return;
        foreach (Rune r in text.Chars.EnumerateRunes())
        {
            if (!Rune.IsControl(r) && !font.Has(r.Value)) _missing.Add(r.Value);
        }
    }

    /// <summary>Draws every screen canvas of the host, lowest sorting order first.</summary>
    public void Draw(GameHost host)
    {
        UiSystem? ui = host.Services.Find<UiSystem>();
        if (ui == null) return;
        GrowFontIfNeeded();
        SwapInRings();
        FillAhead();
        ui.LayOut();
        ui.CollectDrawList(_items);
        float h = Screen.Height;
        for (int i = 0; i < _items.Count; i++) DrawItem(_items[i], h, null);
        DrawQueued();
        _framesDrawn++;
    }

    /// <summary>
    /// Draws the world canvases, farthest from <paramref name="cameraPosition"/> first, each corner taken to the
    /// screen by <paramref name="toWindow"/> (window pixels, y down; z below 0 means behind the camera and the
    /// element is skipped).
    /// </summary>
    public void DrawWorld(GameHost host, Func<Vector3, Vector3> toWindow, Vector3 cameraPosition)
    {
        UiSystem? ui = host.Services.Find<UiSystem>();
        if (ui == null) return;
        GrowFontIfNeeded();
        SwapInRings();
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        _worldOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.RenderMode == RenderMode.WorldSpace && c.IsRootCanvas) _worldOrder.Add((c, Vector3.DistanceSquared(c.Transform.Position, cameraPosition)));
        }
        // Insertion sort, far to near: the list is short and keeps its order from frame to frame.
        for (int i = 1; i < _worldOrder.Count; i++)
        {
            (Canvas, float) e = _worldOrder[i];
            int j = i - 1;
            while (j >= 0 && _worldOrder[j].Distance < e.Item2)
            {
                _worldOrder[j + 1] = _worldOrder[j];
                j--;
            }
            _worldOrder[j + 1] = e;
        }
        // A window shorter than the portrait one shows the world smaller; its labels grow back around their
        // own anchor so price plates and counters stay as readable as on the portrait screen.
        _boostFactor = WorldLabelBoost(Screen.Height);
        _boostInner = toWindow;
        // Queued with the screen canvases' pieces (drawn after them by Draw), so both share batches.
        ClearQueue();
        for (int i = 0; i < _worldOrder.Count; i++)
        {
            Canvas canvas = _worldOrder[i].Canvas;
            _items.Clear();
            ui.AppendDrawList(canvas, _items);
            Func<Vector3, Vector3> project = toWindow;
            if (_boostFactor > 1f)
            {
                _boostAnchor = toWindow(canvas.Transform.Position);
                if (_boostAnchor.Z < 0f) continue;
                project = _boosted ??= BoostedToWindow;
            }
            for (int j = 0; j < _items.Count; j++) DrawItem(_items[j], 0f, project);
        }
        _boostInner = null;
    }

    /// <summary>How much world labels grow on a window shorter than 960 px (at most 1.6, at the smallest window).</summary>
    public static float WorldLabelBoost(float screenHeight) =>
        screenHeight <= 0f ? 1f : Math.Clamp(PortraitHeight / screenHeight, 1f, 1.6f);

    private const float PortraitHeight = 960f;
    private float _boostFactor = 1f;
    private Vector3 _boostAnchor;
    private Func<Vector3, Vector3>? _boostInner;
    private Func<Vector3, Vector3>? _boosted;

    private Vector3 BoostedToWindow(Vector3 world)
    {
        Vector3 p = _boostInner!(world);
        if (p.Z < 0f) return p;
        return new Vector3(
            _boostAnchor.X + (p.X - _boostAnchor.X) * _boostFactor,
            _boostAnchor.Y + (p.Y - _boostAnchor.Y) * _boostFactor,
            p.Z);
    }

    private void DrawItem(UiDrawItem item, float screenHeight, Func<Vector3, Vector3>? project)
    {
        if (item.Graphic.Transform is not RectTransform rt) return;
        Span<Vector3> world = stackalloc Vector3[4];
        rt.GetWorldCorners(world);
        // Window corners: bottom-left, top-left, top-right, bottom-right.
        Span<Vector2> w = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            if (project != null)
            {
                Vector3 p = project(world[i]);
                if (p.Z < 0f) return;
                w[i] = new Vector2(p.X, p.Y);
            }
            else
            {
                w[i] = new Vector2(world[i].X, screenHeight - world[i].Y);
            }
        }
        BeginPiece(project == null && item.Clipped ? ClipIndex(item.Clip.ToWindow(screenHeight)) : 0);
        (byte r, byte g, byte b, byte a) = item.Color.ToBytes();
        var tint = new RlColor(r, g, b, a);
        switch (item.Graphic)
        {
            case Image img:
                DrawImage(img, rt, w, tint, project);
                break;
            case Text text:
                DrawText(text, rt, w, tint);
                break;
        }
        EndPiece();
    }

    private void DrawImage(Image img, RectTransform rt, Span<Vector2> w, RlColor tint, Func<Vector3, Vector3>? project)
    {
        Vector2 right = w[3] - w[0];
        Vector2 up = w[1] - w[0];
        float width = right.Length(), height = up.Length();
        if (width < 0.01f || height < 0.01f) return;
        float angle = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        Vector2 centre = (w[0] + w[2]) * 0.5f;
        SpriteSource? source = img.Sprite != null ? SourceOf(img.Sprite) : null;
        float fill = img.DrawnFill;
        if (img.Type == ImageType.Filled && fill <= 0f) return;

        if (img.Type == ImageType.Filled && img.FillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
        {
            DrawRadial(img, rt, source, tint, project);
            return;
        }
        if (img.Type == ImageType.Filled && fill < 1f && source is { } capped && img.Sprite!.HasBorder && MathF.Abs(angle) < 0.01f)
        {
            DrawRoundedFill(img, rt, capped, centre - new Vector2(width, height) * 0.5f, width, height, fill, tint);
            return;
        }
        Rectangle src = source is { } s0 ? new Rectangle(s0.X, s0.Y, s0.Width, s0.Height) : default;
        float dw = width, dh = height, ox = 0f, oy = 0f;
        if (img.Type == ImageType.Filled && fill < 1f)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                dw = width * fill;
                if (img.FillOrigin == FillOrigin.Right) ox = width - dw;
                if (source is { } t) src = img.FillOrigin == FillOrigin.Right
                    ? new Rectangle(t.X + t.Width * (1f - fill), t.Y, t.Width * fill, t.Height)
                    : new Rectangle(t.X, t.Y, t.Width * fill, t.Height);
            }
            else
            {
                dh = height * fill;
                if (img.FillOrigin != FillOrigin.Top) oy = height - dh;
                if (source is { } t) src = img.FillOrigin == FillOrigin.Top
                    ? new Rectangle(t.X, t.Y, t.Width, t.Height * fill)
                    : new Rectangle(t.X, t.Y + t.Height * (1f - fill), t.Width, t.Height * fill);
            }
        }
        // The rect's top-left corner, then the filled part within it, turned about the rect's centre.
        Vector2 topLeft = centre - new Vector2(width, height) * 0.5f;
        var dest = new Rectangle(topLeft.X + ox + dw * 0.5f, topLeft.Y + oy + dh * 0.5f, dw, dh);
        if (source is not { } from)
        {
            // A flat rect: from the white cell of the sheet in use, so it stays in the same draw.
            if (_sheet is { } sheet)
            {
                Quad(sheet.Texture, sheet.White, dest, new Vector2(dw, dh) * 0.5f, angle, tint);
                MarkLast(flat: true, opaque: tint.A == 255 && angle == 0f);
                return;
            }
            FlatRect(dest, new Vector2(dw, dh) * 0.5f, angle, tint);
            MarkLast(flat: true, opaque: tint.A == 255 && angle == 0f);
            return;
        }
        if (img.Type == ImageType.Sliced && img.Sprite!.HasBorder && MathF.Abs(angle) < 0.01f)
        {
            float scale = width / MathF.Max(rt.Rect.Width, 0.0001f);
            DrawSliced(from, img.Sprite, new Rectangle(topLeft.X, topLeft.Y, width, height), scale, tint);
            return;
        }
        Quad(from.Texture, src, dest, new Vector2(dw, dh) * 0.5f, angle, tint);
    }

    /// <summary>
    /// A bar's fill drawn with a bordered sprite: the filled part is its own nine-slice, so its end stays as round
    /// as the bar's instead of the sprite being cropped and stretched into a point. The fill never gets shorter
    /// than its rounded ends, so a little progress shows as a small round pip.
    /// </summary>
    private void DrawRoundedFill(Image img, RectTransform rt, SpriteSource tex, Vector2 topLeft, float width, float height, float fill, RlColor tint)
    {
        float scale = width / MathF.Max(rt.Rect.Width, 0.0001f);
        DrawSliced(tex, img.Sprite!, RoundedFillArea(img.FillMethod, img.FillOrigin, img.Sprite!.Border, new Rectangle(topLeft.X, topLeft.Y, width, height), scale, fill), scale, tint);
    }

    /// <summary>The part of <paramref name="bar"/> a rounded fill covers (see <see cref="DrawRoundedFill"/>); border in sprite pixels, scale in pixels per canvas unit.</summary>
    internal static Rectangle RoundedFillArea(FillMethod method, int origin, Vector4 border, Rectangle bar, float scale, float fill)
    {
        bool horizontal = method == FillMethod.Horizontal;
        // The ends' size once squeezed into the bar's thickness, as the nine-slice draws them.
        float ends = horizontal ? (border.X + border.Z) * scale : (border.Y + border.W) * scale;
        float across = horizontal ? (border.Y + border.W) * scale : (border.X + border.Z) * scale;
        float squeeze = MathF.Min(1f, (horizontal ? bar.Height : bar.Width) / MathF.Max(across, 0.0001f));
        if (horizontal)
        {
            float w = MathF.Min(bar.Width, MathF.Max(bar.Width * fill, ends * squeeze));
            return new Rectangle(origin == FillOrigin.Right ? bar.X + bar.Width - w : bar.X, bar.Y, w, bar.Height);
        }
        float h = MathF.Min(bar.Height, MathF.Max(bar.Height * fill, ends * squeeze));
        return new Rectangle(bar.X, origin == FillOrigin.Top ? bar.Y : bar.Y + bar.Height - h, bar.Width, h);
    }

    /// <summary>Nine-slice: corners at their size in canvas units (scaled with the canvas), edges and centre stretched.</summary>
    private void DrawSliced(SpriteSource from, Sprite sprite, Rectangle dest, float scale, RlColor tint)
    {
        Vector4 b = sprite.Border; // left, bottom, right, top in sprite pixels
        float l = b.X * scale, r = b.Z * scale, t = b.W * scale, bo = b.Y * scale;
        // Squeeze the corners when the rect is smaller than they are, alike both ways so round ends stay round.
        float k = MathF.Min(l + r > dest.Width ? dest.Width / (l + r) : 1f, t + bo > dest.Height ? dest.Height / (t + bo) : 1f);
        l *= k; r *= k; t *= k; bo *= k;
        Span<float> sx = [from.X, from.X + b.X, from.X + from.Width - b.Z, from.X + from.Width];
        Span<float> sy = [from.Y, from.Y + b.W, from.Y + from.Height - b.Y, from.Y + from.Height];
        Span<float> dx = [dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + t, dest.Y + dest.Height - bo, dest.Y + dest.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f) continue;
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Quad(from.Texture, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
                if (row == 1 && col == 1 && _centres.TryGetValue(sprite, out CentreLook look)) MarkLast(flat: (look & CentreLook.OneColour) != 0, opaque: tint.A == 255 && (look & CentreLook.Opaque) != 0);
            }
        }
    }

    /// <summary>
    /// A radial fill as a fan of triangles; on a world canvas each point goes to the window through <paramref name="project"/>.
    /// Each triangle goes out as a quad with its last corner twice, so the fan stays in the draw of the quads around it.
    /// </summary>
    private void DrawRadial(Image img, RectTransform rt, SpriteSource? source, RlColor tint, Func<Vector3, Vector3>? project)
    {
        Rect local = rt.Rect;
        Span<Vector2> fan = stackalloc Vector2[12];
        int n = img.GetRadialFill(local, fan);
        if (n < 3) return;
        Matrix4x4 m = rt.LocalToWorld;
        float h = Screen.Height;
        // Texture coordinates: the sprite's place in its texture, or the middle of the white cell (or raylib's white texel).
        Texture2D texture;
        Rectangle area;
        if (source is { } from)
        {
            texture = from.Texture;
            area = new Rectangle(from.X, from.Y, from.Width, from.Height);
        }
        else if (_sheet is { } sheet)
        {
            texture = sheet.Texture;
            area = sheet.White;
        }
        else
        {
            texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1 };
            area = new Rectangle(0, 0, 1, 1);
        }
        int fanFirst = _fanCount;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 1; i < n - 1; i++)
        {
            // raylib culls back faces when the batch is drawn (later than this call), so every triangle
            // goes out in the winding it keeps: clockwise on a y-down screen, whatever way the fill turns.
            Vector2 a = ToWindow(fan[0]), b = ToWindow(fan[i]), c = ToWindow(fan[i + 1]);
            bool keep = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0f;
            Vertex(fan[0], a);
            Vertex(keep ? fan[i] : fan[i + 1], keep ? b : c);
            Vertex(keep ? fan[i + 1] : fan[i], keep ? c : b);
            Vertex(keep ? fan[i + 1] : fan[i], keep ? c : b);
        }
        if (_fanCount == fanFirst) return;
        Use(texture.Id, x0, y0, x1, y1);
        ref Call call = ref NextCall();
        call = new Call { Kind = CallKind.Fan, Texture = texture, Tint = tint, FanFirst = fanFirst, FanCount = _fanCount - fanFirst };

        Vector2 ToWindow(Vector2 p)
        {
            Vector3 wp = Vector3.Transform(new Vector3(p, 0f), m);
            if (project == null) return new Vector2(wp.X, h - wp.Y);
            Vector3 onWindow = project(wp);
            return new Vector2(onWindow.X, onWindow.Y);
        }

        void Vertex(Vector2 p, Vector2 window)
        {
            float u = (p.X - local.X) / local.Width, v = 1f - (p.Y - local.Y) / local.Height;
            Grow(ref _fan, _fanCount);
            _fan[_fanCount++] = (window, new Vector2((area.X + u * area.Width) / texture.Width, (area.Y + v * area.Height) / texture.Height));
            x0 = MathF.Min(x0, window.X); y0 = MathF.Min(y0, window.Y);
            x1 = MathF.Max(x1, window.X); y1 = MathF.Max(y1, window.Y);
        }
    }

    private void DrawText(Text text, RectTransform rt, Span<Vector2> w, RlColor tint)
    {
        ReadOnlySpan<char> s = text.Chars;
        if (s.Length == 0) return;
        Rect local = rt.Rect;
        float pxPerUnit = local.Width > 0f ? (w[3] - w[0]).Length() / local.Width : rt.LossyScale.X;
        if (pxPerUnit <= 0f || !FontReady) return;
        UiFont font = Font;
        CheckGlyphs(text, font);
        TextLayout layout = text.GetLayout(font, local);
        float size = layout.FontSize * pxPerUnit;
        Vector2 topLeft = w[1];
        Span<int> cps = stackalloc int[256];
        Color ring = text.Ring;
        IReadOnlyList<TextLine> lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            TextLine line = lines[li];
            int count = 0;
            for (int i = line.Start; i < line.Start + line.Length && count < cps.Length;)
            {
                Rune.DecodeFromUtf16(s[i..], out Rune r, out int len);
                cps[count++] = r.Value;
                i += len;
            }
            // Lines are laid out in canvas units from the rect's top; the glyphs sit a little below the line top.
            var pos = new Vector2(topLeft.X + line.X * pxPerUnit, topLeft.Y + (line.Y + layout.FontSize * 0.1f) * pxPerUnit);
            ReadOnlySpan<int> run = cps[..count];
            if (ring.A > 0f)
            {
                (byte r, byte g, byte b, byte a) = ring.ToBytes();
                // The label's own fade (its group's alpha, carried in the tint) fades the ring with it.
                font.DrawLine(run, pos, size, new RlColor(r, g, b, (byte)(a * tint.A / 255)), ring: true, this);
            }
            font.DrawLine(run, pos, size, tint, ring: false, this);
        }
    }

    /// <summary>Where a sprite is drawn from: its sheet's texture when it has one that could be made, else its own.</summary>
    private SpriteSource SourceOf(Sprite sprite)
    {
        if (sprite.Sheet is { } sheet && TextureOf(sheet) is { } st)
        {
            _sheet = st;
            return new SpriteSource(st.Texture, sprite.SheetX, sprite.SheetY, sprite.Width, sprite.Height);
        }
        return new SpriteSource(TextureOf(sprite), 0, 0, sprite.Width, sprite.Height);
    }

    /// <summary>The sheet's texture, filled completely (the rest of it now, if it was being filled ahead).</summary>
    private SheetTexture? TextureOf(SpriteSheet sheet)
    {
        SheetTexture? st = Begin(sheet);
        if (st != null && st.Filled < sheet.Sprites.Count) Fill(st, sheet, System.Diagnostics.Stopwatch.GetTimestamp(), double.PositiveInfinity);
        return st;
    }

    /// <summary>The sheet's texture, made (empty but for its white cell) when first asked for; null when it cannot be made.</summary>
    private SheetTexture? Begin(SpriteSheet sheet)
    {
        if (sheet.RendererData is SheetTexture known && known.Owner == this) return known.Texture.Id != 0 ? known : null;
        uint id = Rlgl.LoadTexture(null, sheet.Width, sheet.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var st = new SheetTexture
        {
            Owner = this,
            Texture = new Texture2D { Id = id, Width = sheet.Width, Height = sheet.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            // The middle of the white cell: bilinear samples there touch only white.
            White = new Rectangle(sheet.WhiteX + 1, sheet.WhiteY + 1, SpriteSheet.WhiteSize - 2, SpriteSheet.WhiteSize - 2),
        };
        sheet.RendererData = st;
        if (id == 0)
        {
            Log.Warn($"interface: the {sheet.Width}x{sheet.Height} sheet '{sheet.Name}' could not be made; its sprites draw one by one");
            return null;
        }
        Raylib.SetTextureFilter(st.Texture, TextureFilter.Bilinear);
        _uploaded.Add(st.Texture);
        const int side = SpriteSheet.WhiteSize + 2 * SpriteSheet.Pad;
        Span<byte> white = stackalloc byte[side * side * 4];
        white.Fill(255);
        fixed (byte* px = white) Raylib.UpdateTextureRec(st.Texture, new Rectangle(sheet.WhiteX - SpriteSheet.Pad, sheet.WhiteY - SpriteSheet.Pad, side, side), px);
        return st;
    }

    /// <summary>Puts sprites' blocks into the texture until all are in (true) or <paramref name="budgetMs"/> since <paramref name="started"/> is spent.</summary>
    private bool Fill(SheetTexture st, SpriteSheet sheet, long started, double budgetMs)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        IReadOnlyList<Sprite> sprites = sheet.Sprites;
        while (st.Filled < sprites.Count && System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds < budgetMs)
        {
            Sprite s = sprites[st.Filled++];
            UploadBlock(st.Texture, s);
            s.ReleasePixels();
        }
        st.SpentMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (st.Filled < sprites.Count) return false;
        Log.Info($"interface: {sprites.Count} sprites in a {sheet.Width}x{sheet.Height} sheet '{sheet.Name}', filled in {st.SpentMs:0.0} ms");
        return true;
    }

    /// <summary>Writes a sprite's block (its pixels and their padding) into its place in the sheet's texture.</summary>
    private void UploadBlock(Texture2D texture, Sprite s)
    {
        const int pad = SpriteSheet.Pad;
        int bytes = SpriteSheet.BlockBytes(s);
        byte[] block = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
        try
        {
            SpriteSheet.Extrude(s, block);
            int stride = (s.Width + 2 * pad) * 4;
            NoteCentre(s, block, stride, pad * stride + pad * 4);
            fixed (byte* px = block) Raylib.UpdateTextureRec(texture, new Rectangle(s.SheetX - pad, s.SheetY - pad, s.Width + 2 * pad, s.Height + 2 * pad), px);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(block);
        }
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.RendererData is SpriteTexture st && st.Owner == this) return st.Texture;
        int bytes = sprite.Width * sprite.Height * 4;
        byte[] px = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
        Texture2D tex;
        try
        {
            sprite.CopyPixels(px, sprite.Width * 4, 0);
            NoteCentre(sprite, px, sprite.Width * 4, 0);
            tex = UiFont.SmoothTexture(px, sprite.Width, sprite.Height, PixelFormat.UncompressedR8G8B8A8);
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(px);
        }
        sprite.RendererData = new SpriteTexture { Texture = tex, Owner = this };
        if (tex.Id != 0) sprite.ReleasePixels();
        _uploaded.Add(tex);
        return tex;
    }

    private void BeginScissor(Rect r)
    {
        if (_scissor && r == _scissorRect) return;
        _scissor = true;
        _scissorRect = r;
        Flushed();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void EndScissor()
    {
        if (!_scissor) return;
        _scissor = false;
        Flushed();
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        SpriteSheet.Packed -= _onPacked;
        _packed.Clear();
        // A search still running is left to finish on its worker; what it prepared is only managed memory.
        _search = null;
        foreach (Texture2D t in _uploaded) Raylib.UnloadTexture(t);
        _uploaded.Clear();
        _sheet = null;
        _font?.Dispose();
        _font = null;
    }
}
