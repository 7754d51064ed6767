namespace HarvestIsles.Platform.UI;

/// <summary>Where text sits in its rect, as rows of upper, middle and lower and columns of left, centre and right.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label. The font shows Latin and CJK characters together; the renderer lays it out with <see cref="TextLayout"/>.</summary>
public sealed class Text : Graphic
{
    // The shown characters: a string, or (after SetChars) the kept buffer alone until someone asks for the string.
    private string? _value = string.Empty;
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private int _fontSize = 40;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 80;
    private float _lineSpacing = 1f;

    /// <summary>The string shown (null is shown as empty).</summary>
    public string Value
    {
        get => _value ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= string.Empty;
            if (_value != null ? string.Equals(_value, value, StringComparison.Ordinal) : Chars.SequenceEqual(value)) return;
            _value = value;
            Version++;
        }
    }

    /// <summary>The characters shown, without making a string of them; what the renderer lays out.</summary>
    public ReadOnlySpan<char> Chars => _value != null ? _value.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>
    /// Shows <paramref name="chars"/>, copied into a buffer the label keeps: a text that changes often
    /// (a count going up) is shown without a new string each time.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        // The buffer comes with the first write even when it changes nothing (a label filled at load with what it
        // showed already), so the label's first real change in play makes nothing. Shown from a string, the
        // buffer holds nothing yet that could be lost.
        if (_value != null && _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        if (Chars.SequenceEqual(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _value = null;
        Version++;
    }

    /// <summary>Shows "<paramref name="count"/>/<paramref name="of"/>" (as "3/20") through <see cref="SetChars"/>.</summary>
    public void SetCount(int count, int of)
    {
        Span<char> buffer = stackalloc char[24];
        count.TryFormat(buffer, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        buffer[n++] = '/';
        of.TryFormat(buffer[n..], out int m, default, System.Globalization.CultureInfo.InvariantCulture);
        SetChars(buffer[..(n + m)]);
    }

    /// <summary>Font size in canvas units (the scaler turns them into pixels).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Break lines that are wider than the rect (at spaces, or between CJK characters).</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Shrink (down to <see cref="MinSize"/>) or grow (up to <see cref="MaxSize"/>) so the text fits the rect.</summary>
    public bool BestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public int MinSize
    {
        get => _minSize;
        set => Set(ref _minSize, Math.Max(1, value));
    }

    public int MaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, Math.Max(1, value));
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>
    /// A display label: a number, a title, a price or a button's word. Every face is drawn heavy already; a bold
    /// label in a light colour also wears <see cref="DefaultRing"/> unless it names its own <see cref="Outline"/>.
    /// </summary>
    public bool Bold { get; set; }

    /// <summary>
    /// Colour of a ring round the glyphs so the label reads on any ground (its thickness grows with the size).
    /// Left fully clear, a bold label in a light colour (a number, a price, a button's word) wears
    /// <see cref="DefaultRing"/> and any other label none.
    /// </summary>
    public Color Outline { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>The ring of light bold labels that name none: a dark, slightly clear ink that suits every button colour.</summary>
    public static readonly Color DefaultRing = new(0.11f, 0.08f, 0.16f, 0.62f);

    /// <summary>The ring drawn round this label (fully clear for none).</summary>
    public Color Ring
    {
        get
        {
            if (Outline.A > 0f) return Outline;
            Color c = Color;
            float light = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            return Bold && light > 0.6f && c.A > 0f ? DefaultRing : Outline;
        }
    }

    /// <summary>Bumped on every change that alters the layout; renderers cache layouts against it.</summary>
    public int Version { get; private set; }

    internal TextLayout? CachedLayout { get; set; }

    /// <summary>The <see cref="Version"/> whose characters the painter last looked up in its atlas.</summary>
    internal int GlyphsCheckedAt { get; set; } = -1;

    /// <summary>The layout of this label in <paramref name="rect"/>, reused while nothing changed.</summary>
    public TextLayout GetLayout(ITextMeasure measure, Rect rect)
    {
        TextLayout? cached = CachedLayout;
        if (cached != null && cached.Matches(this, measure, rect)) return cached;
        cached ??= new TextLayout();
        cached.Build(this, measure, rect);
        CachedLayout = cached;
        return cached;
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    protected internal override void OnCloned(Scene.Component source)
    {
        // The copy keeps a buffer and a layout of its own; the layout is made now (a pooled pop-up is copied at
        // load and first drawn in play).
        _chars = (char[])_chars.Clone();
        CachedLayout = new TextLayout();
        GlyphsCheckedAt = -1;
    }
}
