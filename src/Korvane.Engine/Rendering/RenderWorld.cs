namespace Korvane.Engine.Rendering;

/// <summary>
/// Everything the host has to draw this frame, kept as flat lists so a renderer walks arrays instead of the object tree.
/// Components join in their enable hook and leave in their disable hook; removal swaps with the last entry.
/// </summary>
public sealed class RenderWorld
{
    public RenderList<MeshRenderer> Meshes { get; } = new();
    public RenderList<BlobShadow> Shadows { get; } = new();
    public RenderList<Billboard> Billboards { get; } = new();
    public RenderList<LineRenderer> Lines { get; } = new();
    public RenderList<Light> Lights { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();

    /// <summary>The render world of the running engine (created on first use).</summary>
    public static RenderWorld Current => Of(EngineCore.Current);

    public static RenderWorld Of(EngineCore core) => core.GetOrAddService(static () => new RenderWorld());
}

/// <summary>An unordered list with O(1) removal; each member remembers its slot.</summary>
public sealed class RenderList<T> where T : class, IRenderListMember
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Add(T item)
    {
        if (item.RenderListIndex >= 0)
        {
            return;
        }
        item.RenderListIndex = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        var i = item.RenderListIndex;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item))
        {
            return;
        }
        var last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].RenderListIndex = i;
        }
        _items.RemoveAt(last);
        item.RenderListIndex = -1;
    }
}

/// <summary>Implemented by components kept in a <see cref="RenderList{T}"/>.</summary>
public interface IRenderListMember
{
    int RenderListIndex { get; set; }
}
