/*
 * Builds each primitive shape at details 0 and 1 in the constructor, uploads it as a static mesh
 * and hands it out by table lookup until Dispose unloads them. Construction needs a live GL
 * context.
 */
using Korvane.Engine.Rendering;
using Raylib_cs;

namespace Korvane.Desktop.Rendering;

/// <summary>The engine's unit primitives uploaded to the GPU once, at both detail levels.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>
    /// Indexed by detail, then by the shape's enum value, so those values must run from 0 without
    /// gaps.
    /// </summary>
    private readonly Mesh[,] _meshes;
    private static readonly PrimitiveShape[] Shapes = Enum.GetValues<PrimitiveShape>();

    public MeshLibrary()
    {
        _meshes = new Mesh[2, Shapes.Length];
        for (var d = 0; d < 2; d++)
        {
            foreach (var s in Shapes)
            {
                _meshes[d, (int)s] = Upload(PrimitiveMesh.Build(s, d));
            }
        }
    }

    /// <summary>
    /// A detail above 1 falls back to 1 and a negative one to 0, so detail cannot overrun the
    /// table.
    /// </summary>
    public Mesh Get(PrimitiveShape shape, int detail) => _meshes[detail <= 0 ? 0 : 1, (int)shape];

    private static Mesh Upload(PrimitiveMesh src)
    {
        var mesh = new Mesh(src.Positions.Length, src.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<System.Numerics.Vector3>();
        var n = mesh.NormalsAs<System.Numerics.Vector3>();
        var t = mesh.TexCoordsAs<System.Numerics.Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        src.Positions.CopyTo(v);
        src.Normals.CopyTo(n);
        src.TexCoords.CopyTo(t);
        src.Indices.CopyTo(idx);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }
}
