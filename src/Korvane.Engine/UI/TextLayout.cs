/*
 * Turns a string into positioned glyphs in two passes. Parse strips tags and carriage returns and
 * leaves code points with their colour and weight in _chars; Layout then walks that list,
 * measuring, kerning and wrapping, and fills Glyphs and LineWidths. Each call overwrites the
 * results of the previous one, so a caller that needs two layouts at once needs two instances. X
 * restarts at 0 on each line; alignment within the rectangle is left to the caller.
 */
using System.Globalization;

namespace Korvane.Engine.UI;

/// <summary>One placed glyph: its code point, pen position (x from the line start, in canvas units) and colour.</summary>
public readonly record struct LaidGlyph(int Codepoint, float X, float Advance, Color Color, int Line);

/// <summary>
/// Breaks a label into lines (word wrapping at a width, explicit new lines) and places glyphs, reading
/// &lt;color=#RRGGBB&gt;...&lt;/color&gt; and &lt;b&gt;...&lt;/b&gt; tags when rich text is on. Results are reused
/// between calls to keep per-frame layout free of allocations once warmed up.
/// </summary>
public sealed class TextLayout
{
    private readonly List<(int Cp, Color Color, bool Bold)> _chars = new();
    /// <summary>
    /// Colours to return to, one for each open color tag.
    /// </summary>
    private readonly Stack<Color> _colors = new();

    public List<LaidGlyph> Glyphs { get; } = new();

    /// <summary>
    /// One entry per line, without trailing spaces. Empty text still yields one line of width 0.
    /// </summary>
    public List<float> LineWidths { get; } = new();

    public float Width { get; private set; }

    public float Height { get; private set; }

    public int LineCount => LineWidths.Count;

    /// <summary>True when a word longer than the wrap width had to be split (automatic sizing avoids it).</summary>
    public bool SplitWord { get; private set; }

    /// <summary>
    /// Distance between baselines, with lineSpacing already multiplied in.
    /// </summary>
    public float LineHeight { get; private set; }

    public float Ascent { get; private set; }

    /// <summary>Lays the text out. <paramref name="wrapWidth"/> &lt;= 0 means no wrapping.</summary>
    public void Layout(string text, ITextMeasurer m, float size, Color baseColor, float wrapWidth, bool rich, bool bold, float lineSpacing = 1f)
    {
        Glyphs.Clear();
        LineWidths.Clear();
        SplitWord = false;
        Parse(text, baseColor, rich, bold);
        LineHeight = m.LineHeight(size) * lineSpacing;
        Ascent = m.Ascent(size);
        var line = 0;
        var x = 0f;
        var lineStartGlyph = 0;
        var lastSpaceGlyph = -1;
        var prev = -1;
        for (var i = 0; i < _chars.Count; i++)
        {
            var (cp, col, b) = _chars[i];
            // A new line closes the current one and adds no glyph. Clearing prev stops kerning
            // from reaching across the break.
            if (cp == '\n')
            {
                LineWidths.Add(TrimmedWidth(lineStartGlyph));
                line++;
                x = 0;
                lineStartGlyph = Glyphs.Count;
                lastSpaceGlyph = -1;
                prev = -1;
                continue;
            }
            var adv = m.Advance(cp, size, b);
            if (prev >= 0)
            {
                x += m.Kerning(prev, cp, size, b);
            }
            // Spaces never start a wrap; they may hang past the edge and are trimmed from the
            // width. Requiring a glyph already on the line means a width narrower than one glyph
            // still places one per line.
            if (wrapWidth > 0 && cp != ' ' && x + adv > wrapWidth + 0.01f && Glyphs.Count > lineStartGlyph)
            {
                if (lastSpaceGlyph >= lineStartGlyph)
                {
                    // Move the word after the last space to a new line.
                    var breakAt = lastSpaceGlyph + 1;
                    LineWidths.Add(TrimmedWidthUntil(lineStartGlyph, lastSpaceGlyph));
                    line++;
                    // Example with width 50 and advances of 10 for "abc def": at "e", x is 50 and
                    // overflows. The space is glyph 3, so "d" at X 40 moves to 0 on the next line,
                    // x becomes 10 and the closed line is 30 wide. When the space is the last
                    // glyph there is nothing to move, and shift = x restarts at 0.
                    var shift = breakAt < Glyphs.Count ? Glyphs[breakAt].X : x;
                    for (var g = breakAt; g < Glyphs.Count; g++)
                    {
                        var gl = Glyphs[g];
                        Glyphs[g] = gl with { X = gl.X - shift, Line = line };
                    }
                    x -= shift;
                    lineStartGlyph = breakAt;
                }
                else
                {
                    // A word longer than the line breaks where it must.
                    SplitWord = true;
                    LineWidths.Add(TrimmedWidth(lineStartGlyph));
                    line++;
                    x = 0;
                    lineStartGlyph = Glyphs.Count;
                }
                // The remembered space now belongs to a finished line and must not be used for
                // another break.
                lastSpaceGlyph = -1;
            }
            if (cp == ' ')
            {
                // Read before the Add below, so this is the index the space is about to get.
                lastSpaceGlyph = Glyphs.Count;
            }
            Glyphs.Add(new LaidGlyph(cp, x, adv, col, line));
            x += adv;
            prev = cp;
        }
        LineWidths.Add(TrimmedWidth(lineStartGlyph));
        var w = 0f;
        foreach (var lw in LineWidths)
        {
            w = MathF.Max(w, lw);
        }
        Width = w;
        // Spacing applies only between lines. Three lines of height 10 with spacing 1.5 give 2 *
        // 15 + 10 = 40.
        Height = LineWidths.Count == 0 ? 0 : ((LineWidths.Count - 1) * LineHeight) + m.LineHeight(size);
    }

    private float TrimmedWidth(int start) => TrimmedWidthUntil(start, Glyphs.Count);

    /// <summary>Width of glyphs [start, end) without trailing spaces.</summary>
    private float TrimmedWidthUntil(int start, int end)
    {
        for (var g = end - 1; g >= start; g--)
        {
            if (Glyphs[g].Codepoint != ' ')
            {
                return Glyphs[g].X + Glyphs[g].Advance;
            }
        }
        // A line that is empty or all spaces has no width.
        return 0;
    }

    private void Parse(string text, Color baseColor, bool rich, bool bold)
    {
        _chars.Clear();
        _colors.Clear();
        var color = baseColor;
        // A bold label starts one level deep, so a matched pair of b tags inside it leaves the
        // rest bold.
        var boldDepth = bold ? 1 : 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (rich && ch == '<')
            {
                // Without a closing bracket, or when TryTag refuses the content, the bracket falls
                // through and is shown as ordinary text.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, baseColor, ref color, ref boldDepth))
                    {
                        // The loop's increment then steps past the closing bracket.
                        i = close;
                        continue;
                    }
                }
            }
            int cp = ch;
            // A surrogate pair becomes one code point and so one glyph; an unpaired surrogate is
            // kept as it stands.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            if (cp == '\r')
            {
                // Dropped so that a CR LF pair breaks the line once.
                continue;
            }
            _chars.Add((cp, color, boldDepth > 0));
        }
    }

    private bool TryTag(ReadOnlySpan<char> tag, Color baseColor, ref Color color, ref int boldDepth)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            // Quotes around the value are optional. An unknown colour returns false before
            // anything is pushed, which leaves the opening tag visible.
            var value = tag[6..].Trim('"').ToString();
            if (Color.TryParseHex(value, out var c) || TryNamed(value, out c))
            {
                _colors.Push(color);
                color = c;
                return true;
            }
            return false;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open falls back to the label's own colour.
            color = _colors.Count > 0 ? _colors.Pop() : baseColor;
            return true;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth = Math.Max(0, boldDepth - 1);
            return true;
        }
        return false;
    }

    private static bool TryNamed(string name, out Color c)
    {
        c = name.ToLower(CultureInfo.InvariantCulture) switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.65f, 0),
            _ => Color.Clear,
        };
        // Color.Clear doubles as the "not found" result of the switch.
        return c != Color.Clear;
    }
}
