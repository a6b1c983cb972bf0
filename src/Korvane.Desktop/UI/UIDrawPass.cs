/*
 * Plays the engine's UI back as raylib draw calls. Draw rebuilds a reused command list from the
 * UISystem, then handles the commands in list order, so later ones cover earlier ones. SetClip
 * runs before each command and compares it with the remembered scissor state, so only changes
 * reach raylib. DrawTriangles and DrawGlyphs read vertex and glyph ranges out of that same list,
 * so they are valid only after Draw has built it.
 */
using System.Numerics;
using Korvane.Desktop.Rendering;
using Korvane.Engine;
using Korvane.Engine.UI;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;
using Image = Korvane.Engine.UI.Image;
using RColor = Raylib_cs.Color;

namespace Korvane.Desktop.UI;

/// <summary>
/// Draws the engine's UI draw list in screen pixels: textured triangles (sprites rasterised at the size they
/// appear, so SVG art stays sharp), glyphs from atlases at the real pixel size, scissor clipping for scroll
/// views, and a grey-scale shader for greyed-out graphics.
/// </summary>
public sealed class UIDrawPass : IDrawPass
{
    private const string GrayscaleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private readonly UIDrawList _list = new();
    /// <summary>
    /// Null until the first greyed-out sprite is drawn, then kept for later frames.
    /// </summary>
    private Shader? _grayscale;
    private bool _scissor;
    /// <summary>
    /// Meaningful only while _scissor is true.
    /// </summary>
    private UIRect _scissorRect;

    public int Order => 1000;

    public void Draw(DrawContext context)
    {
        var ui = context.Core.GetService<UISystem>();
        if (ui is null || ui.Canvases.Count == 0)
        {
            return;
        }
        _list.Build(ui);
        // Rlgl batches geometry and applies render state when the batch is flushed, so whatever is
        // pending must go out before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Without a depth test, the order of the commands alone decides what lies on top.
        Rlgl.DisableDepthTest();
        _scissor = false;
        // With any other measurer there are no fonts to draw from, and glyph commands are skipped.
        var measurer = Engine.UI.Text.Measurer as FontTextMeasurer;
        foreach (var cmd in _list.Commands)
        {
            SetClip(cmd.Clipped, cmd.Clip, context);
            if (cmd.Kind == UIDrawKind.Triangles)
            {
                DrawTriangles(cmd, context);
            }
            else if (measurer is not null)
            {
                DrawGlyphs(cmd, context, measurer);
            }
        }
        // Closes the last clip, which would otherwise also cut whatever is drawn next.
        if (_scissor)
        {
            Raylib.EndScissorMode();
            _scissor = false;
        }
        // Flushes the UI while culling is still off; restoring it first would apply it to the
        // triangles still waiting in the batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetClip(bool clipped, UIRect clip, DrawContext context)
    {
        // Two unclipped commands match whatever their rectangles hold. Skipping equal clips
        // matters because each scissor change breaks the batch.
        if (clipped == _scissor && (!clipped || clip == _scissorRect))
        {
            return;
        }
        if (_scissor)
        {
            Raylib.EndScissorMode();
        }
        _scissor = clipped;
        _scissorRect = clip;
        if (clipped)
        {
            // Rounds outwards so partly covered pixels stay visible: X 10.4 and XMax 20.2 give x =
            // 10 and w = 21 - 10 = 11. An inverted rectangle gives width 0, not a negative one.
            var x = (int)MathF.Floor(clip.X);
            var y = (int)MathF.Floor(clip.Y);
            var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
            var h = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
            Raylib.BeginScissorMode(x, y, Math.Min(w, context.RenderWidth), Math.Min(h, context.RenderHeight));
        }
    }

    private void DrawTriangles(in UIDrawCommand cmd, DrawContext context)
    {
        // The default texture is plain white, so triangles without a sprite, or whose sprite gives
        // no texture, show their vertex colours.
        var textureId = Rlgl.GetTextureIdDefault();
        if (cmd.Sprite is { } sprite && cmd.Source is Image img)
        {
            var (pw, ph) = TextureSize(img, sprite);
            var tex = context.Sprites.Get(sprite.ResourcePath, pw, ph);
            if (tex is { } t)
            {
                textureId = t.Id;
            }
        }
        // A sprite's texel colours are known only on the GPU and need the shader. Triangles
        // without a sprite have their vertex colours greyed below instead, which saves two
        // flushes.
        var gray = cmd.Grayscale && cmd.Sprite is not null;
        if (gray)
        {
            Rlgl.DrawRenderBatchActive();
            _grayscale ??= Raylib.LoadShaderFromMemory(null, GrayscaleFragment);
            Raylib.BeginShaderMode(_grayscale.Value);
        }
        var verts = _list.Vertices;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = cmd.Start; i < cmd.Start + cmd.Count; i++)
        {
            // The index is counted from cmd.Start, so the remainder is 0 at the first vertex of
            // each triangle.
            if (((i - cmd.Start) % 3) == 0)
            {
                // Keep a triangle inside one batch.
                Rlgl.CheckRenderBatchLimit(3);
                // The check above may have flushed and begun a new batch, so the texture is
                // selected again.
                Rlgl.SetTexture(textureId);
            }
            var v = verts[i];
            var c = cmd.Grayscale && cmd.Sprite is null ? Gray(v.Color) : v.Color;
            var (r, g, b, a) = c.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (gray)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
        }
    }

    /// <summary>Pixel size to rasterise a sprite at: its on-screen size, or for 9-slicing the scale its borders are drawn at.</summary>
    private static (int W, int H) TextureSize(Image img, Sprite sprite)
    {
        // The lengths of the matrix rows give the scale along each local axis whatever the
        // rotation: scale 2 turned by 90 degrees gives the row (0, 2), whose length is still 2.
        var m = img.Transform.LocalToWorld;
        var sx = new Vector2(m.M11, m.M12).Length();
        var sy = new Vector2(m.M21, m.M22).Length();
        if (img.type == ImageType.Sliced && sprite.HasBorder)
        {
            // The whole sprite is scaled evenly, not stretched to the rectangle: 64 pixels at
            // scale 1.5 with multiplier 2 give s = 0.75 and a width of 48. The lower bound of 0.01
            // prevents a division by zero.
            var s = MathF.Max(sx, sy) / MathF.Max(0.01f, img.pixelsPerUnitMultiplier);
            return (Math.Max(1, (int)MathF.Ceiling((float)sprite.Width * s)), Math.Max(1, (int)MathF.Ceiling((float)sprite.Height * s)));
        }
        var r = img.DrawRect;
        return (Math.Max(1, (int)MathF.Ceiling(r.Width * sx)), Math.Max(1, (int)MathF.Ceiling(r.Height * sy)));
    }

    private void DrawGlyphs(in UIDrawCommand cmd, DrawContext context, FontTextMeasurer measurer)
    {
        var glyphs = _list.Glyphs;
        for (var i = cmd.Start; i < cmd.Start + cmd.Count; i++)
        {
            var g = glyphs[i];
            var font = g.Bold ? measurer.BoldFont : measurer.Regular;
            var atlas = context.Glyphs.Get(font, g.PixelSize);
            var q = atlas.GetGlyph((char)g.Codepoint);
            // An empty source rectangle leaves nothing to draw.
            if (q.Source.Width <= 0)
            {
                continue;
            }
            // The atlas may have another size than asked for; 18 from an atlas of 20 gives 0.9,
            // applied to offsets and size alike. Only the position is rounded to whole pixels.
            var scale = g.PixelSize / atlas.PixelSize;
            var dest = new Rectangle(MathF.Round(g.Baseline.X + (q.OffsetX * scale)), MathF.Round(g.Baseline.Y + (q.OffsetY * scale)), q.Source.Width * scale, q.Source.Height * scale);
            var c = cmd.Grayscale ? Gray(g.Color) : g.Color;
            var (r, gg, b, a) = c.ToBytes();
            Raylib.DrawTexturePro(q.Texture, q.Source, dest, Vector2.Zero, 0, new RColor(r, gg, b, a));
        }
    }

    /// <summary>
    /// Uses the shader's weights, so greyed text and plain shapes match greyed sprites; alpha is
    /// kept.
    /// </summary>
    private static EngineColor Gray(EngineColor c)
    {
        var l = (c.R * 0.299f) + (c.G * 0.587f) + (c.B * 0.114f);
        return new EngineColor(l, l, l, c.A);
    }
}
