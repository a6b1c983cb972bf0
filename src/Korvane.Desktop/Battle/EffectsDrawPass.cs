/*
 * Draws particles first and trails second through raylib's immediate batch. Draw creates its two
 * fallback textures on first use, then takes the camera's right and up vectors to turn each
 * particle into a quad and each pair of neighbouring trail points into a Ribbon. Vertices are only
 * queued until a flush, so state changes such as blending and culling have to be placed around
 * flushes.
 */
using System.Numerics;
using Korvane.Desktop.Rendering;
using Korvane.Engine.Effects;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;

namespace Korvane.Desktop.Battle;

/// <summary>
/// Draws the engine's particle systems as camera-facing quads and its trails as camera-facing ribbons, inside the
/// world camera after the world (depth-tested, no depth writes). Nothing is allocated per frame.
/// </summary>
public sealed class EffectsDrawPass : IDrawPass
{
    private Texture2D _dot;
    private Texture2D _white;
    private bool _ready;

    public int Order => -50;

    public void Draw(DrawContext context)
    {
        var cam = context.Camera;
        if (cam is null)
        {
            return;
        }
        // Textures need a live graphics context, so they are made on the first draw with a camera
        // and kept afterwards.
        if (!_ready)
        {
            var dot = Raylib.GenImageGradientRadial(32, 32, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
            _dot = Raylib.LoadTextureFromImage(dot);
            Raylib.UnloadImage(dot);
            var white = Raylib.GenImageColor(2, 2, new Raylib_cs.Color(255, 255, 255, 255));
            _white = Raylib.LoadTextureFromImage(white);
            Raylib.UnloadImage(white);
            _ready = true;
        }
        var effects = EffectsWorld.Of(context.Core);
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var camPos = cam.Transform.Position;
        // A ribbon's winding depends on how its trail runs across the view, so culling could hide
        // some segments.
        Rlgl.DisableBackfaceCulling();
        var systems = effects.Systems;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0)
            {
                continue;
            }
            var tex = ps.texture.Length > 0 ? context.Sprites.Get(ps.texture, 64, 64) : null;
            if (ps.additive)
            {
                // Flushing for the blend change resets the bound texture, so bind it afterwards.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
            }
            // The soft dot stands in when a system names no texture or the lookup returns null.
            Rlgl.SetTexture((tex ?? _dot).Id);
            foreach (ref readonly var p in ps.Particles)
            {
                var size = ps.SizeOf(p);
                var centre = ps.WorldPosition(p);
                var half = size * 0.5f;
                // Passes a corner and two edge vectors: at size 2 the corner lies 1 left of and 1
                // below the centre.
                WorldRenderer.Quad(centre - (right * half) - (up * half), right * size, up * size, ps.ColorOf(p));
            }
            if (ps.additive)
            {
                // Flush while additive blending is still set, or the queued quads would be drawn
                // with alpha blending.
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        // Plain white leaves the vertex colours unchanged.
        Rlgl.SetTexture(_white.Id);
        var trails = effects.Trails;
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            var n = trail.PointCount;
            if (n < 2)
            {
                continue;
            }
            var a = trail.GetPoint(0, out var ageA);
            for (var i = 1; i < n; i++)
            {
                var b = trail.GetPoint(i, out var ageB);
                var along = b - a;
                // Perpendicular to both the segment and the view direction, so the ribbon shows
                // its width to the camera. It is near zero when two points coincide or the segment
                // points at the camera; that piece is skipped, but the walk still moves on.
                var side = Vector3.Cross(along, camPos - a);
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side);
                    Ribbon(a, b, side * (trail.WidthAt(ageA) * 0.5f), side * (trail.WidthAt(ageB) * 0.5f), trail.ColorAt(ageA), trail.ColorAt(ageB));
                }
                a = b;
                ageA = ageB;
            }
        }
        Rlgl.SetTexture(0);
        // The queued ribbons must be drawn before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Ribbon(Vector3 a, Vector3 b, Vector3 sideA, Vector3 sideB, EngineColor colourA, EngineColor colourB)
    {
        // Each end keeps its own colour and half-width, so fading and tapering blend along the
        // segment. The corners go round the outline, with U running from a to b and V across the
        // width.
        var (ra, ga, ba, aa) = colourA.ToBytes();
        var (rb, gb, bb, ab) = colourB.ToBytes();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(ra, ga, ba, aa);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(a.X - sideA.X, a.Y - sideA.Y, a.Z - sideA.Z);
        Rlgl.Color4ub(rb, gb, bb, ab);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(b.X - sideB.X, b.Y - sideB.Y, b.Z - sideB.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(b.X + sideB.X, b.Y + sideB.Y, b.Z + sideB.Z);
        Rlgl.Color4ub(ra, ga, ba, aa);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(a.X + sideA.X, a.Y + sideA.Y, a.Z + sideA.Z);
        Rlgl.End();
    }
}
