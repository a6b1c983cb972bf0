using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>A polyline in the world (aim guides, range rings), a flat ribbon of <see cref="width"/> facing the camera.</summary>
public sealed class LineRenderer : Component, ISlotListMember
{
    public List<Vector3> points = new();

    /// <summary>False: points are relative to this object's transform.</summary>
    public bool useWorldSpace = true;

    public float width = 0.1f;
    public Color color = Color.White;
    public bool loop;

    int ISlotListMember.SlotIndex { get; set; } = -1;

    public Vector3 GetWorldPoint(int index) => useWorldSpace ? points[index] : Transform.TransformPoint(points[index]);

    protected internal override void OnEnable() => RenderWorld.Current.Lines.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Lines.Remove(this);
}
