using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Desktop.Rendering;

/// <summary>
/// Opaque draw items grouped by mesh, detail and material, so a crowd of equal figures costs a handful of draw
/// calls. Buffers are kept between frames; a steady scene allocates nothing.
/// </summary>
internal sealed class MeshBatches
{
    private readonly Dictionary<(PrimitiveShape Shape, int Detail, Material Material), Batch> _index = new();
    private readonly List<Batch> _batches = new();

    public IReadOnlyList<Batch> Batches => _batches;

    public void Clear()
    {
        for (var i = 0; i < _batches.Count; i++)
        {
            _batches[i].Count = 0;
        }
    }

    /// <summary>Adds one item; <paramref name="world"/> is a row-vector world matrix.</summary>
    public void Add(PrimitiveShape shape, int detail, Material material, in Matrix4x4 world)
    {
        if (!_index.TryGetValue((shape, detail, material), out var b))
        {
            b = new Batch(shape, detail, material);
            _index[(shape, detail, material)] = b;
            _batches.Add(b);
        }
        if (b.Count == b.Transforms.Length)
        {
            Array.Resize(ref b.Transforms, b.Transforms.Length * 2);
        }
        b.Transforms[b.Count++] = world;
    }

    /// <summary>Drops groups that stayed empty for a frame (materials no longer used).</summary>
    public void Trim()
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Count == 0 && ++b.IdleFrames > 120)
            {
                _index.Remove((b.Shape, b.Detail, b.Material));
                _batches.RemoveAt(i);
            }
            else if (b.Count > 0)
            {
                b.IdleFrames = 0;
            }
        }
    }

    internal sealed class Batch(PrimitiveShape shape, int detail, Material material)
    {
        public PrimitiveShape Shape { get; } = shape;
        public int Detail { get; } = detail;
        public Material Material { get; } = material;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public int IdleFrames;
    }
}
