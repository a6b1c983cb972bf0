using System.Numerics;
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Desktop.Rendering;

/// <summary>
/// Draws many copies of one primitive as a single mesh whose vertices are transformed on the CPU each frame.
/// With software GL (Mesa llvmpipe) every instance of an instanced draw pays a fixed setup cost, so merging is several
/// times faster for crowds of small parts; on a GPU it is still one draw call per group.
/// Each chunk is filled once per frame (no buffer is rewritten while the GPU may still read it).
/// </summary>
internal sealed unsafe class MergedMeshPool : IDisposable
{
    private const int MaxVertices = 65535;
    private readonly Dictionary<(PrimitiveShape, int), Pool> _pools = new();

    /// <summary>Starts a frame: every chunk becomes free again.</summary>
    public void BeginFrame()
    {
        foreach (var p in _pools.Values)
        {
            p.Used = 0;
        }
    }

    /// <summary>Draws <paramref name="count"/> copies of a primitive at row-vector world matrices; returns the draw calls made.</summary>
    public int Draw(PrimitiveShape shape, int detail, Matrix4x4[] worlds, int count, Raylib_cs.Material material)
    {
        if (!_pools.TryGetValue((shape, detail), out var pool))
        {
            pool = new Pool(PrimitiveMesh.Build(shape, detail));
            _pools[(shape, detail)] = pool;
        }
        var calls = 0;
        for (var start = 0; start < count; start += pool.InstancesPerChunk)
        {
            var n = Math.Min(pool.InstancesPerChunk, count - start);
            var chunk = pool.Next();
            chunk.Fill(pool.Source, worlds, start, n);
            Raylib.DrawMesh(chunk.Mesh, material, Matrix4x4.Identity);
            calls++;
        }
        return calls;
    }

    public void Dispose()
    {
        foreach (var p in _pools.Values)
        {
            p.Dispose();
        }
        _pools.Clear();
    }

    private sealed class Pool(PrimitiveMesh source) : IDisposable
    {
        private readonly List<Chunk> _chunks = new();

        public PrimitiveMesh Source { get; } = source;
        public int InstancesPerChunk { get; } = Math.Max(1, MaxVertices / source.Positions.Length);
        public int Used;

        public Chunk Next()
        {
            if (Used == _chunks.Count)
            {
                _chunks.Add(new Chunk(Source, InstancesPerChunk));
            }
            return _chunks[Used++];
        }

        public void Dispose()
        {
            foreach (var c in _chunks)
            {
                Raylib.UnloadMesh(c.Mesh);
            }
            _chunks.Clear();
        }
    }

    private sealed class Chunk
    {
        private readonly int _capacity;
        private readonly int _trianglesPerInstance;
        private Mesh _mesh;

        public Chunk(PrimitiveMesh src, int capacity)
        {
            _capacity = capacity;
            var verts = src.Positions.Length;
            _trianglesPerInstance = src.TriangleCount;
            _mesh = new Mesh(verts * capacity, src.TriangleCount * capacity);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocTexCoords();
            _mesh.AllocIndices();
            var uv = _mesh.TexCoordsAs<Vector2>();
            var idx = _mesh.IndicesAs<ushort>();
            for (var k = 0; k < capacity; k++)
            {
                src.TexCoords.CopyTo(uv.Slice(k * verts, verts));
                var ibase = k * src.Indices.Length;
                for (var i = 0; i < src.Indices.Length; i++)
                {
                    idx[ibase + i] = (ushort)(src.Indices[i] + (k * verts));
                }
            }
            Raylib.UploadMesh(ref _mesh, true);
        }

        public Mesh Mesh => _mesh;

        public void Fill(PrimitiveMesh src, Matrix4x4[] worlds, int start, int n)
        {
            var verts = src.Positions.Length;
            var pos = (Vector3*)_mesh.Vertices;
            var nor = (Vector3*)_mesh.Normals;
            var sp = src.Positions;
            var sn = src.Normals;
            for (var k = 0; k < n; k++)
            {
                var m = worlds[start + k];
                // Normals of a scaled and rotated part: each axis divided by its squared length is the inverse
                // transpose for scale times rotation. Left unnormalised: the shaders normalise anyway.
                var bx = new Vector3(m.M11, m.M12, m.M13);
                var by = new Vector3(m.M21, m.M22, m.M23);
                var bz = new Vector3(m.M31, m.M32, m.M33);
                bx /= MathF.Max(1e-12f, bx.LengthSquared());
                by /= MathF.Max(1e-12f, by.LengthSquared());
                bz /= MathF.Max(1e-12f, bz.LengthSquared());
                var o = k * verts;
                for (var v = 0; v < verts; v++)
                {
                    pos[o + v] = Vector3.Transform(sp[v], m);
                    var nv = sn[v];
                    nor[o + v] = (bx * nv.X) + (by * nv.Y) + (bz * nv.Z);
                }
            }
            var used = n * verts;
            Raylib.UpdateMeshBuffer(_mesh, 0, pos, used * sizeof(Vector3), 0);
            Raylib.UpdateMeshBuffer(_mesh, 2, nor, used * sizeof(Vector3), 0);
            _mesh.TriangleCount = n * _trianglesPerInstance;
        }
    }
}
