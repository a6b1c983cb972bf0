/*
 * Appends an image's triangles to the caller's list, three vertices each and without shared
 * indices. Build picks the shape: plain, sliced and straight-filled images go through Rect to
 * AddQuad, while Radial emits its own fan. Shapes are computed in the image's local space with y
 * up; S then applies the matrix and flips y for the screen, and Rect and UV flip v to match. The
 * list is never cleared here, so several images can share one.
 */
using System.Numerics;

namespace Korvane.Engine.UI;

/// <summary>Triangles for an image: a quad, a 9-slice grid, or a horizontal, vertical or radial fill.</summary>
public static class UIMeshBuilder
{
    /// <summary>
    /// Each thread needs its own list, and an initializer would run on one thread only, so Radial
    /// creates it on first use.
    /// </summary>
    [ThreadStatic]
    private static List<float>? _angles;

    public static void Build(Image img, in Matrix4x4 m, float screenH, Color color, List<UIVertex> into)
    {
        var r = img.DrawRect;
        // Also protects UV, which divides by the width and height.
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        switch (img.type)
        {
            // A sliced image without a sprite or border falls through to the plain quad.
            case ImageType.Sliced when img.sprite is not null && img.sprite.HasBorder:
                Sliced(img, r, m, screenH, color, into);
                break;
            case ImageType.Filled:
                Filled(img, r, m, screenH, color, into);
                break;
            default:
                Rect(r.Min, r.Max, Vector2.Zero, Vector2.One, m, screenH, color, into);
                break;
        }
    }

    /// <summary>Two triangles of a local rectangle; uv0/uv1 are the uv (v up) at min and max.</summary>
    private static void Rect(Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, in Matrix4x4 m, float screenH, Color c, List<UIVertex> into)
    {
        // Drops empty cells, such as the columns of a 9-slice whose border is zero.
        if (max.X - min.X <= 0 || max.Y - min.Y <= 0)
        {
            return;
        }
        var a = S(new Vector2(min.X, min.Y), m, screenH);
        var b = S(new Vector2(min.X, max.Y), m, screenH);
        var d = S(new Vector2(max.X, max.Y), m, screenH);
        var e = S(new Vector2(max.X, min.Y), m, screenH);
        AddQuad(into, a, b, d, e, new Vector2(uv0.X, 1 - uv0.Y), new Vector2(uv1.X, 1 - uv1.Y), c);
    }

    /// <summary>Adds a quad given its corners lower-left, upper-left, upper-right, lower-right (screen) and uv at lower-left and upper-right (v down).</summary>
    public static void AddQuad(List<UIVertex> into, Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, Vector2 uvLL, Vector2 uvUR, Color c)
    {
        var uvUL = new Vector2(uvLL.X, uvUR.Y);
        var uvLR = new Vector2(uvUR.X, uvLL.Y);
        // The two triangles share the lower-left to upper-right diagonal and have the same
        // winding.
        into.Add(new UIVertex(ll, uvLL, c));
        into.Add(new UIVertex(ul, uvUL, c));
        into.Add(new UIVertex(ur, uvUR, c));
        into.Add(new UIVertex(ll, uvLL, c));
        into.Add(new UIVertex(ur, uvUR, c));
        into.Add(new UIVertex(lr, uvLR, c));
    }

    private static Vector2 S(Vector2 local, in Matrix4x4 m, float screenH)
    {
        var w = Vector3.Transform(new Vector3(local, 0), m);
        // With a screen height of 1920, a world y of 1900 becomes 20 pixels from the top.
        return new Vector2(w.X, screenH - w.Y);
    }

    private static void Sliced(Image img, UIRect r, in Matrix4x4 m, float screenH, Color c, List<UIVertex> into)
    {
        var sp = img.sprite!;
        // The floor avoids dividing by zero. A multiplier of 2 draws a 20 pixel border 10 units
        // wide.
        var ppu = MathF.Max(0.01f, img.pixelsPerUnitMultiplier);
        var border = sp.Border;
        var b = new Vector4(border.Left, border.Bottom, border.Right, border.Top) / ppu;
        var spriteB = new Vector4(border.Left, border.Bottom, border.Right, border.Top);
        var sw = (float)sp.Width;
        var sh = (float)sp.Height;
        // Shrink the borders together when the rectangle is smaller than both of them.
        var sx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1;
        // Each axis shrinks on its own, so a flat, wide rectangle squeezes only its bottom and top
        // borders.
        var sy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1;
        // Left and right borders of 30 in a width of 40 scale by 2/3 to 20 each, so they meet and
        // the middle column has no width.
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + (b.X * sx), r.XMax - (b.Z * sx), r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + (b.Y * sy), r.YMax - (b.W * sy), r.YMax };
        // The uv cuts use the unscaled border, so a shrunken border still shows its whole part of
        // the sprite. A left border of 20 in a sprite 100 wide cuts at 0.2.
        Span<float> us = stackalloc float[] { 0, spriteB.X / sw, 1 - (spriteB.Z / sw), 1 };
        Span<float> vs = stackalloc float[] { 0, spriteB.Y / sh, 1 - (spriteB.W / sh), 1 };
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                Rect(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]), new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), m, screenH, c, into);
            }
        }
    }

    private static void Filled(Image img, UIRect r, in Matrix4x4 m, float screenH, Color c, List<UIVertex> into)
    {
        var f = Math.Clamp(img.fillAmount, 0, 1);
        if (f <= 0)
        {
            return;
        }
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                // Origin 1 keeps the right end. The uv is cut by the same fraction, so the sprite
                // is revealed rather than squeezed: 0.25 of a width of 200 draws the last 50 units
                // with u from 0.75 to 1.
                if (img.fillOrigin == 1)
                {
                    Rect(new Vector2(r.XMax - (r.Width * f), r.YMin), r.Max, new Vector2(1 - f, 0), Vector2.One, m, screenH, c, into);
                }
                else
                {
                    Rect(r.Min, new Vector2(r.XMin + (r.Width * f), r.YMax), Vector2.Zero, new Vector2(f, 1), m, screenH, c, into);
                }
                break;
            case FillMethod.Vertical:
                // Origin 1 keeps the top end; any other value fills from the bottom.
                if (img.fillOrigin == 1)
                {
                    Rect(new Vector2(r.XMin, r.YMax - (r.Height * f)), r.Max, new Vector2(0, 1 - f), Vector2.One, m, screenH, c, into);
                }
                else
                {
                    Rect(r.Min, new Vector2(r.XMax, r.YMin + (r.Height * f)), Vector2.Zero, new Vector2(1, f), m, screenH, c, into);
                }
                break;
            default:
                Radial(img, r, f, m, screenH, c, into);
                break;
        }
    }

    /// <summary>A pie from the origin side, exact at the rectangle's corners (angles in radians, counter-clockwise).</summary>
    private static void Radial(Image img, UIRect r, float f, in Matrix4x4 m, float screenH, Color c, List<UIVertex> into)
    {
        var center = r.Center;
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        // The pie starts at the right, top or left for 1, 2 and 3, and at the bottom otherwise.
        var start = img.fillOrigin switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        var dir = img.fillClockwise ? -1f : 1f;
        var sweep = f * MathF.Tau;
        var angles = _angles ??= new List<float>();
        angles.Clear();
        // The list holds offsets from the start angle, not absolute angles: both ends of the sweep
        // plus the corners between them.
        angles.Add(0);
        var cornerAngle = MathF.Atan2(hh, hw);
        // Upper right, upper left, lower left, lower right; 45, 135, 225 and 315 degrees for a
        // square.
        Span<float> corners = stackalloc float[] { cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, MathF.Tau - cornerAngle };
        for (var k = 0; k < 4; k++)
        {
            // Offset of the corner from the start, measured along the sweep direction.
            var off = (corners[k] - start) * dir;
            // The remainder keeps its sign in C#, so a turn is added to wrap negatives. Clockwise
            // from the top of a square, the upper right corner gives 45 degrees and the upper left
            // wraps from -45 to 315; a quarter fill keeps only the first.
            off = ((off % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (off > 0 && off < sweep)
            {
                angles.Add(off);
            }
        }
        angles.Add(sweep);
        // Corners were added in counter-clockwise order from the right, not in sweep order, and
        // the fan needs neighbours side by side.
        angles.Sort();
        for (var i = 0; i + 1 < angles.Count; i++)
        {
            var p0 = Edge(center, hw, hh, start + (dir * angles[i]));
            var p1 = Edge(center, hw, hh, start + (dir * angles[i + 1]));
            var uvC = UV(center, r);
            into.Add(new UIVertex(S(center, m, screenH), uvC, c));
            into.Add(new UIVertex(S(p0, m, screenH), UV(p0, r), c));
            into.Add(new UIVertex(S(p1, m, screenH), UV(p1, r), c));
        }
    }

    private static Vector2 UV(Vector2 p, UIRect r) => new((p.X - r.X) / r.Width, 1 - ((p.Y - r.Y) / r.Height));

    private static Vector2 Edge(Vector2 c, float hw, float hh, float angle)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        // Distance along the ray to the vertical sides, with ty for the horizontal ones; the
        // nearer wins. A nearly parallel ray counts as never meeting them. With half sizes 100 and
        // 50 at 45 degrees, ty is about 70.7 and the point lies 50 right and 50 up.
        var tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        var ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        var t = MathF.Min(tx, ty);
        return c + new Vector2(dx * t, dy * t);
    }
}
