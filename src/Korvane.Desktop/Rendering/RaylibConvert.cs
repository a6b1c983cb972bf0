/*
 * Turns engine colours into raylib byte colours for drawing, or into float RGB vectors without
 * alpha for shader uniforms.
 */
using Raylib_cs;

namespace Korvane.Desktop.Rendering;

/// <summary>Conversions between engine values and raylib's.</summary>
public static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Korvane.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public static System.Numerics.Vector3 ToVector3(this Korvane.Engine.Color c) => new(c.R, c.G, c.B);
}
