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
    private string _value = string.Empty;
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
        get => _value;
        set => Set(ref _value, value ?? string.Empty);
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

    public bool Bold { get; set; }

    /// <summary>Colour of a ring drawn round the glyphs so the label reads on any ground; fully clear draws none.</summary>
    public Color Outline { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Thickness of <see cref="Outline"/> in canvas units.</summary>
    public float OutlineWidth { get; set; } = 4f;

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
        CachedLayout = null;
        GlyphsCheckedAt = -1;
    }
}
