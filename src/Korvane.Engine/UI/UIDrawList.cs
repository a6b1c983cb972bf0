using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>A vertex of UI geometry: screen pixels (origin top-left), texture coordinates (v down) and colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 UV, Color Color);

/// <summary>A glyph to draw: code point, baseline pen position in screen pixels, pixel size and colour.</summary>
public readonly record struct UIGlyph(int Codepoint, Vector2 Baseline, float PixelSize, Color Color, bool Bold);

public enum UIDrawKind
{
    /// <summary>Triangles (every three vertices) textured with <see cref="UIDrawCommand.Sprite"/> or plain white.</summary>
    Triangles,

    /// <summary>Glyphs of one label.</summary>
    Glyphs,
}

/// <summary>One drawing step, back to front. Clip is in screen pixels (x, y from the top-left, width, height).</summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    Sprite? Sprite,
    bool Grayscale,
    bool Clipped,
    UIRect Clip,
    int Start,
    int Count,
    Graphic Source);

/// <summary>
/// The whole UI of a frame as geometry the host only has to rasterise: triangles for images (simple,
/// sliced, filled), glyph runs for labels, carets for focused fields. Built in the engine so the headless
/// host and the window agree on every pixel's place. Buffers are reused between frames.
/// </summary>
public sealed class UIDrawList
{
    public List<UIDrawCommand> Commands { get; } = new();

    public List<UIVertex> Vertices { get; } = new();

    public List<UIGlyph> Glyphs { get; } = new();

    /// <summary>Runs the layout and rebuilds the geometry for the current screen.</summary>
    public void Build(UISystem ui)
    {
        ui.UpdateLayout();
        Commands.Clear();
        Vertices.Clear();
        Glyphs.Clear();
        var screenH = ui.Core.Screen.Height;
        var entries = ui.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var g = e.Graphic;
            var alpha = CanvasGroup.EffectiveAlpha(g.Transform);
            if (alpha <= 0.001f)
            {
                continue;
            }
            var tint = g.color * g.TintColor;
            tint = tint with { A = tint.A * alpha };
            if (tint.A <= 0.001f)
            {
                continue;
            }
            var clip = e.Clipped ? new UIRect(e.Clip.X, screenH - e.Clip.YMax, e.Clip.Width, e.Clip.Height) : default;
            var gray = g.Grayscale || GrayscaleEffect.AppliesTo(g.Transform);
            var m = g.Transform.LocalToWorld;
            if (g is Image img)
            {
                var start = Vertices.Count;
                UIMeshBuilder.Build(img, m, screenH, tint, Vertices);
                if (Vertices.Count > start)
                {
                    Commands.Add(new UIDrawCommand(UIDrawKind.Triangles, img.sprite, gray, e.Clipped, clip, start, Vertices.Count - start, g));
                }
            }
            else if (g is Text text)
            {
                var start = Glyphs.Count;
                AddText(text, m, screenH, alpha, Glyphs);
                if (Glyphs.Count > start)
                {
                    Commands.Add(new UIDrawCommand(UIDrawKind.Glyphs, null, gray, e.Clipped, clip, start, Glyphs.Count - start, g));
                }
                var field = text.GetComponentInParent<InputField>();
                if (field is not null && field.textComponent == text && field.CaretVisible)
                {
                    var cs = Vertices.Count;
                    AddCaret(text, field.CaretPosition, m, screenH, text.color with { A = text.color.A * alpha }, Vertices);
                    Commands.Add(new UIDrawCommand(UIDrawKind.Triangles, null, false, e.Clipped, clip, cs, Vertices.Count - cs, g));
                }
            }
        }
    }

    private static Vector2 ToScreen(Vector2 local, in Matrix4x4 m, float screenH)
    {
        var w = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(w.X, screenH - w.Y);
    }

    /// <summary>Places a label's glyphs: lines aligned in the rectangle, baselines from the top down.</summary>
    public static void AddText(Text text, in Matrix4x4 m, float screenH, float alpha, List<UIGlyph> into)
    {
        var layout = text.GetLayout();
        var size = text.ResolvedFontSize;
        var r = text.RectTransform.Rect;
        var hf = text.alignment.HorizontalFraction();
        var vf = text.alignment.VerticalFraction();
        var top = r.YMax - ((r.Height - layout.Height) * (1 - vf));
        var scaleY = new Vector2(m.M21, m.M22).Length();
        var pixelSize = size * scaleY;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var gl = glyphs[i];
            if (gl.Codepoint == ' ')
            {
                continue;
            }
            var lineX = r.X + ((r.Width - layout.LineWidths[gl.Line]) * hf);
            var baseline = top - layout.Ascent - (gl.Line * layout.LineHeight);
            var p = ToScreen(new Vector2(lineX + gl.X, baseline), m, screenH);
            var c = gl.Color * text.TintColor;
            into.Add(new UIGlyph(gl.Codepoint, p, pixelSize, c with { A = c.A * alpha }, text.bold));
        }
    }

    /// <summary>Local x of the caret after <paramref name="index"/> characters, and its line.</summary>
    public static (float X, float Baseline) CaretLocal(Text text, int index)
    {
        var layout = text.GetLayout();
        var r = text.RectTransform.Rect;
        var hf = text.alignment.HorizontalFraction();
        var vf = text.alignment.VerticalFraction();
        var top = r.YMax - ((r.Height - MathF.Max(layout.Height, layout.LineHeight)) * (1 - vf));
        var glyphs = layout.Glyphs;
        var line = 0;
        var x = 0f;
        if (glyphs.Count > 0)
        {
            var k = Math.Clamp(index, 0, glyphs.Count);
            var gl = k == glyphs.Count ? glyphs[^1] : glyphs[k];
            line = gl.Line;
            x = k == glyphs.Count ? gl.X + gl.Advance : gl.X;
        }
        var lineWidth = layout.LineWidths.Count > line ? layout.LineWidths[line] : 0;
        var lineX = r.X + ((r.Width - lineWidth) * hf);
        return (lineX + x, top - (line * layout.LineHeight));
    }

    private static void AddCaret(Text text, int index, in Matrix4x4 m, float screenH, Color color, List<UIVertex> into)
    {
        var (x, lineTop) = CaretLocal(text, index);
        var h = Text.Measurer.LineHeight(text.ResolvedFontSize);
        var w = MathF.Max(2, text.ResolvedFontSize * 0.07f);
        UIMeshBuilder.AddQuad(into, ToScreen(new Vector2(x, lineTop - h), m, screenH), ToScreen(new Vector2(x, lineTop), m, screenH),
            ToScreen(new Vector2(x + w, lineTop), m, screenH), ToScreen(new Vector2(x + w, lineTop - h), m, screenH),
            new Vector2(0, 1), new Vector2(1, 0), color);
    }
}
