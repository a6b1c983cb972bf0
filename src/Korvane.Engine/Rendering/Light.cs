namespace Korvane.Engine.Rendering;

public enum LightType
{
    Directional,
}

/// <summary>The sun of a scene: light travels along the transform's forward axis; the ambient colour lights every surface.</summary>
public sealed class Light : Component, ISlotListMember
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public Color ambientColor = new(0.38f, 0.42f, 0.5f);

    int ISlotListMember.SlotIndex { get; set; } = -1;

    /// <summary>The first enabled light, or null (the host then uses a default sun).</summary>
    public static Light? Main => FindMain(EngineCore.Current);

    public static Light? FindMain(EngineCore core)
    {
        var lights = RenderWorld.Of(core).Lights;
        Light? best = null;
        for (var i = 0; i < lights.Count; i++)
        {
            if (best is null || lights[i].CreationIndex < best.CreationIndex)
            {
                best = lights[i];
            }
        }
        return best;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
