namespace Korvane.Engine.UI;

/// <summary>
/// A text label: font size, colour, alignment, word wrapping, rich-text colour tags, and automatic sizing
/// that picks the largest size between a minimum and a maximum at which the text fits its rectangle.
/// Layout is cached and redone only when the text, size or rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool richText = true;
    public bool bold;
    public float lineSpacing = 1f;
    public bool autoSize;
    public float minFontSize = 10;
    public float maxFontSize = 60;

    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private string? _cachedText;
    private float _cachedWidth = -1;
    private float _cachedHeight = -1;
    private float _cachedSize = -1;
    private Color _cachedColor;
    private bool _cachedWrap;
    private bool _cachedRich;
    private bool _cachedBold;
    private bool _cachedAuto;
    private float _cachedMin;
    private float _cachedMax;
    private float _cachedSpacing;
    private ITextMeasurer? _cachedMeasurer;
    private float _resolvedSize;

    /// <summary>Measures all labels; the desktop host sets the real font here.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer ??= FontTextMeasurer.CreateDefault();
        set => _measurer = value;
    }

    private static ITextMeasurer? _measurer;

    public string Value { get => text; set => text = value ?? ""; }

    /// <summary>The size in use after automatic sizing.</summary>
    public float ResolvedFontSize
    {
        get
        {
            GetLayout();
            return _resolvedSize;
        }
    }

    /// <summary>Width of the text on one line (no wrapping) at <see cref="fontSize"/>.</summary>
    public override float PreferredWidth
    {
        get
        {
            _measure.Layout(text, Measurer, autoSize ? maxFontSize : fontSize, color, 0, richText, bold, lineSpacing);
            return MathF.Ceiling(_measure.Width);
        }
    }

    /// <summary>Height when wrapped to the current width.</summary>
    public override float PreferredHeight
    {
        get
        {
            _measure.Layout(text, Measurer, autoSize ? maxFontSize : fontSize, color, wrap ? RectTransform.Rect.Width : 0, richText, bold, lineSpacing);
            return MathF.Ceiling(_measure.Height);
        }
    }

    /// <summary>The laid-out glyphs for the current rectangle.</summary>
    public TextLayout GetLayout()
    {
        var r = RectTransform.Rect;
        var m = Measurer;
        if (ReferenceEquals(_cachedText, text) && _cachedWidth == r.Width && _cachedHeight == r.Height && _cachedSize == fontSize
            && _cachedColor == color && _cachedWrap == wrap && _cachedRich == richText && _cachedBold == bold && _cachedAuto == autoSize
            && _cachedMin == minFontSize && _cachedMax == maxFontSize && _cachedSpacing == lineSpacing && ReferenceEquals(_cachedMeasurer, m))
        {
            return _layout;
        }
        _cachedText = text;
        _cachedWidth = r.Width;
        _cachedHeight = r.Height;
        _cachedSize = fontSize;
        _cachedColor = color;
        _cachedWrap = wrap;
        _cachedRich = richText;
        _cachedBold = bold;
        _cachedAuto = autoSize;
        _cachedMin = minFontSize;
        _cachedMax = maxFontSize;
        _cachedSpacing = lineSpacing;
        _cachedMeasurer = m;
        var wrapWidth = wrap ? r.Width : 0;
        if (!autoSize)
        {
            _resolvedSize = fontSize;
            _layout.Layout(text, m, fontSize, color, wrapWidth, richText, bold, lineSpacing);
            return _layout;
        }
        // Largest whole size that fits, found by bisection between the two bounds.
        var lo = (int)MathF.Ceiling(minFontSize);
        var hi = (int)MathF.Floor(maxFontSize);
        if (hi < lo)
        {
            hi = lo;
        }
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            _layout.Layout(text, m, mid, color, wrapWidth, richText, bold, lineSpacing);
            if (Fits(r))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        _resolvedSize = best;
        _layout.Layout(text, m, best, color, wrapWidth, richText, bold, lineSpacing);
        return _layout;
    }

    private bool Fits(UIRect r) => _layout.Height <= r.Height + 0.01f && _layout.Width <= r.Width + 0.01f && !_layout.SplitWord;

    /// <summary>Graphics of text are hit only where there is a rectangle; labels rarely take the pointer.</summary>
    public override bool Raycast(System.Numerics.Vector2 worldPoint) => base.Raycast(worldPoint);
}
