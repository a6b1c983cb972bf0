/*
 * Builds the sandbox figure as a new Model on each call, which SandboxCrowd does once per team and
 * then shares between renderers. SandboxCrowd relies on slot 2 being the helmet and on a part
 * named ArmR.
 */
using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>Models of the sandbox, made in code so the sandbox runs even without the content loader.</summary>
internal static class SandboxModels
{
    /// <summary>A little soldier: slots 0 body (team colour), 1 skin, 2 helmet, 3 weapon.</summary>
    public static Model Figure(Color team)
    {
        var m = new Model { Name = "SandboxFigure" };
        m.materials.Add(Material.Of(team));
        m.materials.Add(Material.Of(new Color(0.93f, 0.76f, 0.6f)));
        m.materials.Add(Material.Of(team * new Color(0.6f, 0.6f, 0.6f)));
        m.materials.Add(Material.Of(new Color(0.55f, 0.55f, 0.6f)));
        // Model.Validate rejects a part listed before its parent, so keep this order. Positions
        // are offsets from the parent joint, unaffected by its scale: the head sits at 0.5 + 0.5 =
        // 1.
        m.parts.Add(Part("Body", PrimitiveShape.Cylinder, "", new Vector3(0, 0.5f, 0), new Vector3(0.42f, 0.6f, 0.34f), 0));
        m.parts.Add(Part("Head", PrimitiveShape.Sphere, "Body", new Vector3(0, 0.5f, 0), new Vector3(0.34f), 1));
        m.parts.Add(Part("Helmet", PrimitiveShape.Cone, "Head", new Vector3(0, 0.2f, 0), new Vector3(0.38f, 0.22f, 0.38f), 2));
        // An invisible joint: SandboxCrowd rotates it and the weapon swings along.
        m.parts.Add(Part("ArmR", PrimitiveShape.Box, "Body", new Vector3(0.27f, 0.15f, 0), new Vector3(0.1f, 0.1f, 0.1f), 0, visible: false));
        m.parts.Add(Part("Weapon", PrimitiveShape.Box, "ArmR", new Vector3(0, 0.05f, 0.22f), new Vector3(0.06f, 0.06f, 0.55f), 3));
        return m;
    }

    private static ModelPart Part(string name, PrimitiveShape shape, string parent, Vector3 pos, Vector3 scale, int slot, bool visible = true) =>
        new() { name = name, shape = shape, parent = parent, position = pos, scale = scale, material = slot, visible = visible };
}
