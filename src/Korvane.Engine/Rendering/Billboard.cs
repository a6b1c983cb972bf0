using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>A sprite that always faces the camera (markers, icons over units), sized in world units.</summary>
public sealed class Billboard : Component, ISlotListMember
{
    /// <summary>Sprite resource path; "" draws a plain quad in <see cref="color"/>.</summary>
    public string sprite = "";

    public Color color = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Which point of the quad sits on the object's position (0,0 bottom-left; 0.5,0.5 centre).</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    int ISlotListMember.SlotIndex { get; set; } = -1;

    protected internal override void OnEnable() => RenderWorld.Current.Billboards.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Billboards.Remove(this);
}
