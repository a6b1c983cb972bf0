/*
 * Turns a PrimitiveShape into vertex and index arrays. Build picks the tessellation, then runs one
 * or more generators that append to one Builder; the round ones note VertexCount first, so their
 * indices stay right after earlier pieces. Generators only have to supply correct positions and
 * outward normals, because Finish settles each triangle's winding from those normals and narrows
 * the indices to 16 bits. Nothing is cached here, so each Build call allocates a new mesh.
 */
using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Triangle lists of the unit primitives, built here so every host draws the same shapes and engine code can
/// reason about their extent. Triangles wind counter-clockwise on screen as the engine camera sees their outside.
/// </summary>
public sealed class PrimitiveMesh
{
    private PrimitiveMesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        TexCoords = uvs;
        Indices = indices;
    }

    /// <summary>
    /// The three vertex arrays run in parallel: entry i of each describes the same vertex, and
    /// Indices picks from them in groups of three.
    /// </summary>
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] TexCoords { get; }
    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Builds a shape; detail 0 is coarse (cheap preset), 1 smooth.</summary>
    public static PrimitiveMesh Build(PrimitiveShape shape, int detail)
    {
        var segs = detail <= 0 ? 6 : 18;
        // Keep this even, since BuildSphere cuts half spheres at rings / 2. The smooth setting
        // gives a full sphere 13 x 19 = 247 vertices.
        var rings = detail <= 0 ? 4 : 12;
        var b = new Builder();
        switch (shape)
        {
            case PrimitiveShape.Box:
                BuildBox(b);
                break;
            case PrimitiveShape.Sphere:
                BuildSphere(b, rings, segs, 0.5f, 0, 0);
                break;
            case PrimitiveShape.Cylinder:
                BuildTube(b, segs, 0.5f, 0.5f, -0.5f, 0.5f);
                BuildCap(b, segs, 0.5f, 0.5f, up: true);
                BuildCap(b, segs, 0.5f, -0.5f, up: false);
                break;
            case PrimitiveShape.Cone:
                BuildTube(b, segs, 0.5f, 0f, -0.5f, 0.5f);
                BuildCap(b, segs, 0.5f, -0.5f, up: false);
                break;
            case PrimitiveShape.Plane:
                b.Quad(new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY);
                break;
            case PrimitiveShape.Capsule:
                // The half spheres are centred on the tube's ends, so the capsule reaches from y =
                // -1 to 1, matching the 1 in HalfExtents.
                BuildTube(b, segs, 0.5f, 0.5f, -0.5f, 0.5f);
                BuildSphere(b, rings, segs, 0.5f, 0.5f, +1);
                BuildSphere(b, rings, segs, 0.5f, -0.5f, -1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown primitive shape.");
        }
        return b.Finish();
    }

    /// <summary>Half extents of the shape's bounding box at scale 1.</summary>
    public static Vector3 HalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Plane => new Vector3(0.5f, 0, 0.5f),
        PrimitiveShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        _ => new Vector3(0.5f),
    };

    private static void BuildBox(Builder b)
    {
        var h = 0.5f;
        for (var axis = 0; axis < 3; axis++)
        {
            for (var sign = -1; sign <= 1; sign += 2)
            {
                // The modulo picks the two axes at right angles to the normal: for axis 2 they are
                // X and Y. Opposite faces share the same u and v, so they start with opposite
                // winding relative to their normals, and Finish evens that out. Each face gets its
                // own four vertices, which keeps the edges hard.
                var n = Vector3.Zero;
                n[axis] = sign;
                var u = Vector3.Zero;
                u[(axis + 1) % 3] = h;
                var v = Vector3.Zero;
                v[(axis + 2) % 3] = h;
                var c = n * h;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }
    }

    /// <summary>A sphere of radius r at height cy; hemi +1/-1 keeps only the upper/lower half (capsule ends).</summary>
    private static void BuildSphere(Builder b, int rings, int segs, float r, float cy, int hemi)
    {
        var start = b.VertexCount;
        // With 4 rings the upper half takes rows 0 to 2 and the lower half rows 2 to 4. Both
        // include the equator row, whose horizontal normals continue those of the capsule's tube.
        var r0 = hemi < 0 ? rings / 2 : 0;
        var r1 = hemi > 0 ? rings / 2 : rings;
        for (var i = r0; i <= r1; i++)
        {
            var theta = MathF.PI * i / rings;
            var y = MathF.Cos(theta);
            var s = MathF.Sin(theta);
            // The extra column repeats the first one with u = 1; without it the last strip would
            // run the texture backwards to u = 0.
            for (var j = 0; j <= segs; j++)
            {
                var phi = 2 * MathF.PI * j / segs;
                var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
                b.Vertex((n * r) + new Vector3(0, cy, 0), n, new Vector2((float)j / segs, (float)i / rings));
            }
        }
        var cols = segs + 1;
        for (var i = 0; i < r1 - r0; i++)
        {
            for (var j = 0; j < segs; j++)
            {
                // A row holds cols vertices including the seam copy, so a + cols is the vertex one
                // row further down. At a pole the row shrinks to practically one point, which
                // leaves one triangle of each pair there without area.
                var a = start + (i * cols) + j;
                b.Triangle(a, a + cols, a + 1);
                b.Triangle(a + 1, a + cols, a + cols + 1);
            }
        }
    }

    private static void BuildTube(Builder b, int segs, float rBottom, float rTop, float y0, float y1)
    {
        var start = b.VertexCount;
        // Tilts the side normals by how fast the radius shrinks, so y0 and y1 must differ. The
        // cylinder gets 0; the cone gets 0.5, making the normal at phi 0 about (0.89, 0.45, 0).
        var slope = (rBottom - rTop) / (y1 - y0);
        for (var j = 0; j <= segs; j++)
        {
            var phi = 2 * MathF.PI * j / segs;
            var cx = MathF.Cos(phi);
            var cz = MathF.Sin(phi);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            b.Vertex(new Vector3(cx * rBottom, y0, cz * rBottom), n, new Vector2((float)j / segs, 1));
            b.Vertex(new Vector3(cx * rTop, y1, cz * rTop), n, new Vector2((float)j / segs, 0));
        }
        for (var j = 0; j < segs; j++)
        {
            // Vertices alternate bottom, top, so each step around advances by two. With rTop = 0
            // the second triangle collapses, because a + 1 and a + 3 are both at the tip.
            var a = start + (j * 2);
            b.Triangle(a, a + 1, a + 2);
            b.Triangle(a + 2, a + 1, a + 3);
        }
    }

    private static void BuildCap(Builder b, int segs, float r, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        // The cap does not reuse the tube's rim: its vertices need a vertical normal for a sharp
        // edge. The up flag sets only that normal, and the triangle order follows from it in
        // Finish.
        var centre = b.VertexCount;
        b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segs; j++)
        {
            var phi = 2 * MathF.PI * j / segs;
            b.Vertex(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), n, new Vector2(0.5f + (MathF.Cos(phi) * 0.5f), 0.5f + (MathF.Sin(phi) * 0.5f)));
        }
        for (var j = 0; j < segs; j++)
        {
            b.Triangle(centre, centre + 1 + j, centre + 2 + j);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int VertexCount => _p.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _p.Add(p);
            _n.Add(n);
            _uv.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            var s = VertexCount;
            Vertex(a, n, new Vector2(0, 1));
            Vertex(b, n, new Vector2(1, 1));
            Vertex(c, n, new Vector2(1, 0));
            Vertex(d, n, new Vector2(0, 0));
            Triangle(s, s + 1, s + 2);
            Triangle(s, s + 2, s + 3);
        }

        public PrimitiveMesh Finish()
        {
            // Orient every triangle from its normals instead of trusting each generator's index order. The engine
            // camera's view mirrors the world (+X stays on the right while looking down +Z), so a triangle that winds
            // counter-clockwise around its outward normal appears clockwise on screen: store the opposite order.
            for (var t = 0; t < _i.Count; t += 3)
            {
                var a = _p[_i[t]];
                var face = Vector3.Cross(_p[_i[t + 1]] - a, _p[_i[t + 2]] - a);
                // Only the sign of the dot product matters, so the sum of the corner normals needs
                // no averaging.
                var outward = _n[_i[t]] + _n[_i[t + 1]] + _n[_i[t + 2]];
                // Triangles collapsed at sphere poles or the cone tip have no usable face
                // direction, so they stay in the list in the order they were added.
                if (face.LengthSquared() < 1e-14f)
                {
                    continue;
                }
                if (Vector3.Dot(face, outward) > 0)
                {
                    (_i[t + 1], _i[t + 2]) = (_i[t + 2], _i[t + 1]);
                }
            }
            var idx = new ushort[_i.Count];
            for (var k = 0; k < idx.Length; k++)
            {
                // A vertex index above 65535 throws OverflowException instead of wrapping round to
                // a wrong vertex. The largest shape, the smooth capsule, uses 304 vertices.
                idx[k] = checked((ushort)_i[k]);
            }
            return new PrimitiveMesh(_p.ToArray(), _n.ToArray(), _uv.ToArray(), idx);
        }
    }
}
