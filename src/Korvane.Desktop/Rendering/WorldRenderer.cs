/*
 * Draws one frame of the 3D world from the engine's render lists. Draw picks the lighting shader,
 * loads the camera matrices and sends opaque items to batches while transparent ones go to a list
 * sorted by depth. Opaque meshes are drawn first so that their depth hides what lies behind them
 * in the later steps. Each mesh draw goes through the one shared raylib material, which
 * PrepareMaterial rewrites beforehand. Shadows, billboards and lines use rlgl's deferred batch
 * instead, so they flush it before restoring any render state.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Korvane.Desktop.Rendering;

/// <summary>
/// Draws the engine's render world through the engine camera's own matrices: opaque meshes, blob shadows, transparent
/// meshes back to front, billboards, lines, then the world draw passes.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly LitShader _perPixel = new(perPixel: true);
    private readonly LitShader _perVertex = new(perPixel: false);
    /// <summary>
    /// Points at one of the two shaders above and is chosen anew in each Draw, so it owns nothing.
    /// </summary>
    private LitShader _lit;
    private readonly MeshBatches _batches = new();
    private readonly MergedMeshPool _merged = new();
    private readonly MeshLibrary _meshes = new();
    private readonly Texture2D _softBlob;
    private readonly Texture2D _hardBlob;
    private readonly Texture2D _white;
    private readonly List<TransparentItem> _transparent = new();
    /// <summary>
    /// Shared by all mesh draws; its colour, texture and shader hold whatever was set last.
    /// </summary>
    private Raylib_cs.Material _material;
    /// <summary>
    /// Swapping a and b sorts by falling depth, which blending needs: a near surface must be mixed
    /// over what is behind it.
    /// </summary>
    private static readonly Comparison<TransparentItem> FarFirst = static (a, b) => b.Depth.CompareTo(a.Depth);

    public WorldRenderer()
    {
        _lit = _perPixel;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        // The default material's white texture leaves colours unchanged when multiplied, so it
        // serves untextured draws. It is read here, before PrepareMaterial can overwrite the map.
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // A solid core that fades out over the outer half reads as a soft contact shadow.
        var soft = Raylib.GenImageGradientRadial(64, 64, 0.55f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _softBlob = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        var hard = Raylib.GenImageColor(32, 32, new RlColor(255, 255, 255, 0));
        Raylib.ImageDrawCircle(ref hard, 16, 16, 15, new RlColor(255, 255, 255, 200));
        _hardBlob = Raylib.LoadTextureFromImage(hard);
        Raylib.UnloadImage(hard);
        Raylib.SetTextureFilter(_softBlob, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_hardBlob, TextureFilter.Bilinear);
    }

    /// <summary>Mesh draw calls in the last frame (for the debug overlay and the smoke report).</summary>
    public int LastDrawCalls { get; private set; }

    public void Draw(DrawContext ctx, Camera cam, DrawPassRegistry passes)
    {
        var world = RenderWorld.Of(ctx.Core);
        var detail = ctx.Quality.MeshDetail;
        // Must be settled before SetLighting, which writes its uniforms to the shader _lit points
        // at.
        _lit = ctx.Quality.PerPixelLighting ? _perPixel : _perVertex;
        _material.Shader = _lit.Shader;
        Begin3D(cam);
        SetLighting(ctx.Core, cam);
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        _transparent.Clear();
        var calls = 0;
        var meshes = world.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var n = r.ItemCount;
            for (var k = 0; k < n; k++)
            {
                if (!r.GetItem(k, out var m, out var shape, out var mat))
                {
                    continue;
                }
                if (mat.transparent || mat.color.A < 0.999f)
                {
                    // Depth is measured along the view direction, not as straight distance: from a
                    // camera at the origin looking along (0,0,1), an item at (3,0,4) gets 4, not
                    // 5.
                    _transparent.Add(new TransparentItem(m, shape, mat, Vector3.Dot(m.Translation - camPos, camFwd)));
                    continue;
                }
                _batches.Add(shape, DetailFor(detail, m), mat, m);
            }
        }
        calls += DrawBatches(ctx);
        DrawShadows(world, ctx.Quality.SoftShadows);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(FarFirst);
            // Transparent surfaces are still tested against opaque depth, but with writes off they
            // cannot block one another.
            Rlgl.DisableDepthMask();
            foreach (var t in _transparent)
            {
                DrawMesh(ctx, t.Shape, detail, t.Material, t.World);
                calls++;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        DrawBillboards(ctx, world, cam);
        DrawLines(world, cam);
        if (passes.WorldPasses.Count > 0)
        {
            // World passes run under the same rule as transparent meshes: tested against depth,
            // not written to it.
            Rlgl.DisableDepthMask();
            for (var i = 0; i < passes.WorldPasses.Count; i++)
            {
                passes.WorldPasses[i].Draw(ctx);
            }
            // Passes may leave vertices queued in the batch. They are drawn with the state in
            // force at the flush, so it must come before depth writes return.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        // Also pops the projection matrix that Begin3D pushed, so the two must stay paired.
        Raylib.EndMode3D();
        LastDrawCalls = calls;
    }

    /// <summary>
    /// Takes the place of raylib's BeginMode3D, so the picture uses the engine camera's exact
    /// projection and view.
    /// </summary>
    private static void Begin3D(Camera cam)
    {
        // Flushes what was queued earlier, which would otherwise be drawn with the new matrices.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // Row-vector System.Numerics matrices laid out in memory are exactly OpenGL's column-major arrays.
        var p = cam.ProjectionMatrix;
        Rlgl.MultMatrixf(&p.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var v = cam.ViewMatrix;
        Rlgl.MultMatrixf(&v.M11);
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The main light's forward axis is the direction its rays travel. Without a light, a fixed
    /// warm sun and bluish ambient keep the scene visible.
    /// </summary>
    private void SetLighting(EngineCore core, Camera cam)
    {
        var light = Light.FindMain(core);
        Vector3 dir, colour, ambient;
        if (light is not null)
        {
            dir = light.Transform.Forward;
            colour = light.color.ToVector3() * light.intensity;
            ambient = light.ambientColor.ToVector3();
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
            colour = new Vector3(1f, 0.96f, 0.88f);
            ambient = new Vector3(0.38f, 0.42f, 0.5f);
        }
        _lit.SetFrame(dir, colour, ambient, cam.Transform.Position);
    }

    /// <summary>Small parts (a figure's head) look the same coarse; only big shapes get the smooth mesh.</summary>
    private static int DetailFor(int presetDetail, in Matrix4x4 m)
    {
        if (presetDetail <= 0)
        {
            return 0;
        }
        // Each matrix row is a scaled axis, so its squared length is the squared scale and no root
        // is needed. A uniform scale of 0.5 gives 0.25, below 0.64, and takes the coarse mesh; a
        // scale of 1 keeps the preset's detail. The largest axis decides, so a long thin part
        // stays smooth.
        var sx = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var sy = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var sz = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Max(sx, MathF.Max(sy, sz)) < 0.8f * 0.8f ? 0 : presetDetail;
    }

    private int DrawBatches(DrawContext ctx)
    {
        var calls = 0;
        // Frees the merged chunks for reuse, so it must run once per frame and before any merged
        // draw.
        _merged.BeginFrame();
        var list = _batches.Batches;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Count == 0)
            {
                continue;
            }
            if (b.Count == 1)
            {
                // A lone big object (the ground) keeps its own matrix; merging it would only copy vertices.
                DrawMesh(ctx, b.Shape, b.Detail, b.Material, b.Transforms[0]);
                calls++;
                continue;
            }
            // One setup serves the whole group, because its items share the same material.
            PrepareMaterial(ctx, b.Material);
            calls += _merged.Draw(b.Shape, b.Detail, b.Transforms, b.Count, _material);
        }
        // Trim reads this frame's counts to find idle groups, so it must run before Clear zeroes
        // them; the other way round, groups in use would look empty and be dropped after 120
        // frames.
        _batches.Trim();
        _batches.Clear();
        return calls;
    }

    /// <summary>
    /// Writes through a pointer into the material's map array, so the next DrawMesh sees the new
    /// colour and texture. SetFrame must already have run for this frame, since it resets the
    /// switches set here.
    /// </summary>
    private void PrepareMaterial(DrawContext ctx, Korvane.Engine.Rendering.Material mat)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = mat.color.ToRaylib();
        // A fixed request size keeps one texture per sprite however large the mesh appears. An
        // empty name or a sprite that fails to load ends up as plain white times the colour.
        var texture = mat.texture.Length > 0 ? ctx.Sprites.Get(mat.texture, 256, 256) : null;
        map->Texture = texture ?? _white;
        _lit.SetTextured(texture is not null);
        _lit.SetLit(mat.lit);
    }

    private void DrawMesh(DrawContext ctx, PrimitiveShape shape, int detail, Korvane.Engine.Rendering.Material mat, Matrix4x4 world)
    {
        PrepareMaterial(ctx, mat);
        // raylib stores matrices for column vectors; ours are row-vector matrices.
        Raylib.DrawMesh(_meshes.Get(shape, detail), _material, Matrix4x4.Transpose(world));
    }

    private void DrawShadows(RenderWorld world, bool soft)
    {
        var shadows = world.Shadows;
        if (shadows.Count == 0)
        {
            return;
        }
        Rlgl.DisableBackfaceCulling();
        // Overlapping shadows lie in nearly the same plane; without depth writes they blend
        // instead of cutting each other out.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture((soft ? _softBlob : _hardBlob).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var t = s.Transform;
            var scale = t.LossyScale;
            // The shadow stays round under uneven scaling by taking the wider horizontal axis; Abs
            // keeps a mirrored object's radius positive.
            var r = s.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var p = t.Position;
            // Fade as the object rises, so a jumping unit's shadow thins out.
            var lift = MathF.Max(0, p.Y - s.groundHeight);
            // With opacity 0.5 the alpha is 127 on the ground, 63 at a lift of 1 and 31 at a lift
            // of 3. An object below groundHeight counts as lift 0.
            var a = (byte)Math.Clamp(s.opacity * 255f / (1f + lift), 0, 255);
            // Raised slightly so the quad does not flicker against ground at the same height.
            var y = s.groundHeight + 0.02f;
            Rlgl.Color4ub(0, 0, 0, a);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(p.X - r, y, p.Z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(p.X - r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(p.X + r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(p.X + r, y, p.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads are only queued until this flush, so culling and depth writes may be restored
        // only after it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBillboards(DrawContext ctx, RenderWorld world, Camera cam)
    {
        var list = world.Billboards;
        if (list.Count == 0)
        {
            return;
        }
        // Spanning the quads with the camera's own axes keeps them parallel to the screen.
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            var tex = b.sprite.Length > 0 ? ctx.Sprites.Get(b.sprite, 128, 128) : null;
            Rlgl.SetTexture((tex ?? _white).Id);
            var scale = b.Transform.LossyScale;
            var w = b.size.X * scale.X;
            var h = b.size.Y * scale.Y;
            // Steps back from the object's position to the lower left corner. A width of 2 with
            // pivot.X 0.5 starts 1 unit to the left, which centres the quad; pivot.Y 0 stands it
            // on the position.
            var origin = b.Transform.Position - (right * (w * b.pivot.X)) - (up * (h * b.pivot.Y));
            Quad(origin, right * w, up * h, b.color);
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawLines(RenderWorld world, Camera cam)
    {
        var list = world.Lines;
        if (list.Count == 0)
        {
            return;
        }
        var camPos = cam.Transform.Position;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_white.Id);
        for (var i = 0; i < list.Count; i++)
        {
            var l = list[i];
            var count = l.points.Count;
            // Four points make 3 segments when open and 4 when looped, the last joining back to
            // the first through the modulo below. An empty list runs no segment either way.
            var segments = l.loop ? count : count - 1;
            for (var s = 0; s < segments; s++)
            {
                var a = l.GetWorldPoint(s);
                var b = l.GetWorldPoint((s + 1) % count);
                var along = b - a;
                // The cross product is at right angles to both the segment and the direction to
                // the camera, so the ribbon turns its flat side to the viewer. It shrinks to zero
                // for a segment of no length or one pointing straight at the camera; normalising
                // that would give NaN, so it is skipped.
                var side = Vector3.Cross(along, camPos - a);
                if (side.LengthSquared() < 1e-10f)
                {
                    continue;
                }
                side = Vector3.Normalize(side) * (l.width * 0.5f);
                // Starting half a width to one side and spanning twice that offset centres the
                // ribbon on the line.
                Quad(a - side, along, side * 2, l.color);
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A textured quad in the current batch: origin, then the two edge vectors (texture v runs down u's far side).</summary>
    internal static void Quad(Vector3 origin, Vector3 u, Vector3 v, EngineColor colour)
    {
        // The caller sets the texture beforehand and flushes afterwards; this only queues four
        // corners. The origin gets texture v = 1, the image's bottom row, so pictures stand
        // upright when the second edge points up.
        var c = colour.ToRaylib();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(origin.X, origin.Y, origin.Z);
        Rlgl.TexCoord2f(1, 1);
        var p = origin + u;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Rlgl.TexCoord2f(1, 0);
        p = origin + u + v;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Rlgl.TexCoord2f(0, 0);
        p = origin + v;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
        Rlgl.End();
    }

    /// <summary>
    /// Needs the GL context still alive. Both shaders are released through their own fields,
    /// because _lit is only an alias for one of them.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(_softBlob);
        Raylib.UnloadTexture(_hardBlob);
        _perPixel.Dispose();
        _perVertex.Dispose();
        _merged.Dispose();
        _merged.Dispose();
        _meshes.Dispose();
    }

    /// <summary>
    /// Keeps the depth worked out while collecting, so the sort compares stored numbers instead of
    /// recomputing them.
    /// </summary>
    private readonly record struct TransparentItem(Matrix4x4 World, PrimitiveShape Shape, Korvane.Engine.Rendering.Material Material, float Depth);
}
