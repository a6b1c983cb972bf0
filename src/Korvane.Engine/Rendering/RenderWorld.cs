namespace Korvane.Engine.Rendering;

/// <summary>
/// Everything the host has to draw this frame, kept as flat lists so a renderer walks arrays instead of the object tree.
/// Components join in their enable hook and leave in their disable hook; removal swaps with the last entry.
/// </summary>
public sealed class RenderWorld
{
    public SlotList<MeshRenderer> Meshes { get; } = new();
    public SlotList<BlobShadow> Shadows { get; } = new();
    public SlotList<Billboard> Billboards { get; } = new();
    public SlotList<LineRenderer> Lines { get; } = new();
    public SlotList<Light> Lights { get; } = new();
    public SlotList<Camera> Cameras { get; } = new();

    /// <summary>The render world of the running engine (created on first use).</summary>
    public static RenderWorld Current => Of(EngineCore.Current);

    public static RenderWorld Of(EngineCore core) => core.GetOrAddService(static () => new RenderWorld());
}
