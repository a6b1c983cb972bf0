namespace Korvane.Engine.Physics;

/// <summary>Layer masks are plain 32-bit sets: bit n stands for layer n (<see cref="SceneObject.Layer"/>).</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    public static int Of(int layer) => 1 << layer;

    public static int Of(int layerA, int layerB) => (1 << layerA) | (1 << layerB);

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
