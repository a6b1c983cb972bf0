namespace Korvane.Engine.Rendering;

/// <summary>A soft dark disc on the ground under the object, the cheap shadow every unit gets.</summary>
public sealed class BlobShadow : Component, ISlotListMember
{
    /// <summary>Radius in world units (scaled by the object's largest horizontal scale).</summary>
    public float radius = 0.5f;

    public float opacity = 0.5f;

    /// <summary>World height of the ground the shadow lies on.</summary>
    public float groundHeight;

    int ISlotListMember.SlotIndex { get; set; } = -1;

    protected internal override void OnEnable() => RenderWorld.Current.Shadows.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Shadows.Remove(this);
}
