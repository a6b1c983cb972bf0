namespace Korvane.Engine.Rendering;

/// <summary>
/// The meshes the renderer knows, all unit-sized and centred on the origin: box 1x1x1, sphere of diameter 1,
/// cylinder, cone (base at y=-0.5, tip at +0.5) and capsule of diameter 1 and height 1 along Y, plane 1x1 in XZ facing +Y.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}
