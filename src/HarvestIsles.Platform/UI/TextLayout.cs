using System.Text;

namespace HarvestIsles.Platform.UI;

/// <summary>Glyph metrics of the loaded font; the renderer supplies the real one, tests a fixed-width stand-in.</summary>
public interface ITextMeasure
{
    /// <summary>Horizontal advance of one character at the given size.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between baselines of two lines at the given size, before line spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A stand-in measure: CJK characters one em wide, everything else about half an em.</summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public static readonly ApproximateTextMeasure Instance = new();

    public float Advance(int codepoint, float fontSize) => GlyphSet.IsCjk(codepoint) ? fontSize : fontSize * 0.55f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>One laid-out line: a slice of the string, where it starts and how wide it is.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// Lines of a <see cref="Text"/> inside its rect: chosen font size, line breaks (spaces, explicit newlines,
/// between CJK characters) and each line's offset from the rect's top-left corner (y grows downwards
/// from the top edge, the way text is drawn).
/// </summary>
public sealed class TextLayout
{
    // Room for a few lines from the start, so a label's first layout does not grow the list.
    private readonly List<TextLine> _lines = new(4);
    private int _version = -1;
    private ITextMeasure? _measure;
    private Rect _rect;

    public float FontSize { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    public float Height { get; private set; }

    internal bool Matches(Text text, ITextMeasure measure, Rect rect) =>
        text.Version == _version && ReferenceEquals(measure, _measure) && rect == _rect;

    internal void Build(Text text, ITextMeasure measure, Rect rect)
    {
        _version = text.Version;
        _measure = measure;
        _rect = rect;
        float size = text.FontSize;
        if (text.BestFit)
        {
            // Largest size from MaxSize down that fits; MinSize when nothing does.
            size = text.MinSize;
            for (int s = text.MaxSize; s >= text.MinSize; s--)
            {
                if (Fits(text, measure, rect, s))
                {
                    size = s;
                    break;
                }
            }
        }
        FontSize = size;
        BreakLines(text, measure, rect.Width, size);
        Align(text, measure, rect, size);
    }

    private bool Fits(Text text, ITextMeasure measure, Rect rect, float size)
    {
        BreakLines(text, measure, rect.Width, size);
        float h = _lines.Count * measure.LineHeight(size) * text.LineSpacing;
        if (h > rect.Height + 0.01f) return false;
        foreach (TextLine l in _lines)
        {
            if (l.Width > rect.Width + 0.01f) return false;
        }
        return true;
    }

    private void BreakLines(Text text, ITextMeasure measure, float maxWidth, float size)
    {
        _lines.Clear();
        ReadOnlySpan<char> s = text.Chars;
        int lineStart = 0;
        float width = 0f;
        int lastBreak = -1; // index just after a break opportunity
        float widthAtBreak = 0f;
        int i = 0;
        while (i < s.Length)
        {
            Rune.DecodeFromUtf16(s[i..], out Rune r, out int len);
            if (r.Value == '\n')
            {
                _lines.Add(new TextLine(lineStart, i - lineStart, 0f, 0f, width));
                i += len;
                lineStart = i;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            float adv = measure.Advance(r.Value, size);
            bool cjk = GlyphSet.IsCjk(r.Value);
            if (text.Wrap && width + adv > maxWidth && i > lineStart)
            {
                if (r.Value == ' ')
                {
                    // A space at the break is dropped.
                    _lines.Add(new TextLine(lineStart, i - lineStart, 0f, 0f, width));
                    i += len;
                    lineStart = i;
                    width = 0f;
                    lastBreak = -1;
                    continue;
                }
                if (lastBreak > lineStart && !cjk)
                {
                    int end = lastBreak;
                    int trimmed = end;
                    while (trimmed > lineStart && s[trimmed - 1] == ' ') trimmed--;
                    _lines.Add(new TextLine(lineStart, trimmed - lineStart, 0f, 0f, widthAtBreak));
                    lineStart = end;
                    width = MeasureSlice(s, end, i, measure, size);
                }
                else if (!IsClosingPunctuation(r.Value))
                {
                    _lines.Add(new TextLine(lineStart, i - lineStart, 0f, 0f, width));
                    lineStart = i;
                    width = 0f;
                }
                lastBreak = -1;
            }
            width += adv;
            i += len;
            if (r.Value == ' ' || cjk)
            {
                lastBreak = i;
                widthAtBreak = r.Value == ' ' ? width - adv : width;
            }
            else if (i < s.Length && Rune.DecodeFromUtf16(s[i..], out Rune next, out _) == System.Buffers.OperationStatus.Done && GlyphSet.IsCjk(next.Value))
            {
                // Latin followed by CJK may break between them.
                lastBreak = i;
                widthAtBreak = width;
            }
        }
        _lines.Add(new TextLine(lineStart, s.Length - lineStart, 0f, 0f, width));
    }

    // Full-width commas and stops stay at the end of the line they close.
    private static bool IsClosingPunctuation(int c) => c is 0xFF0C or 0x3002 or 0xFF01 or 0xFF1F or 0x3001 or 0xFF09 or 0xFF1A or 0xFF1B;

    private static float MeasureSlice(ReadOnlySpan<char> s, int from, int to, ITextMeasure measure, float size)
    {
        float w = 0f;
        for (int i = from; i < to;)
        {
            Rune.DecodeFromUtf16(s[i..], out Rune r, out int len);
            w += measure.Advance(r.Value, size);
            i += len;
        }
        return w;
    }

    private void Align(Text text, ITextMeasure measure, Rect rect, float size)
    {
        float lineH = measure.LineHeight(size) * text.LineSpacing;
        Height = _lines.Count * lineH;
        int column = (int)text.Alignment % 3;
        int row = (int)text.Alignment / 3;
        float top = row switch
        {
            0 => 0f,
            1 => (rect.Height - Height) * 0.5f,
            _ => rect.Height - Height,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            TextLine l = _lines[i];
            float x = column switch
            {
                0 => 0f,
                1 => (rect.Width - l.Width) * 0.5f,
                _ => rect.Width - l.Width,
            };
            _lines[i] = l with { X = x, Y = top + i * lineH };
        }
    }
}
