namespace Korvane.Engine.UI;

/// <summary>
/// Glyph metrics for text layout, in canvas units at a given font size. The host plugs in the real font
/// (the same one it draws with) so headless layout and the window agree; <see cref="ApproximateTextMeasurer"/>
/// stands in until then.
/// </summary>
public interface ITextMeasurer
{
    float Advance(int codepoint, float size, bool bold);

    float Kerning(int left, int right, float size, bool bold);

    /// <summary>Distance from one baseline to the next.</summary>
    float LineHeight(float size);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(float size);
}

/// <summary>Proportional guesses close to a common sans-serif face; deterministic, for headless runs.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Advance(int codepoint, float size, bool bold)
    {
        float em = codepoint switch
        {
            ' ' => 0.28f,
            'i' or 'l' or 'j' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.26f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.36f,
            'm' or 'w' or 'M' or 'W' => 0.86f,
            >= 'A' and <= 'Z' => 0.66f,
            >= '0' and <= '9' => 0.56f,
            _ => 0.54f,
        };
        return em * size * (bold ? 1.06f : 1f);
    }

    public float Kerning(int left, int right, float size, bool bold) => 0;

    public float LineHeight(float size) => size * 1.2f;

    public float Ascent(float size) => size * 0.93f;
}
