using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>One primitive of a <see cref="Model"/>, placed relative to its parent part (or the model root).</summary>
public sealed class ModelPart
{
    /// <summary>Names the child object the part becomes, so animation clips can drive it.</summary>
    public string name = "";

    public PrimitiveShape shape = PrimitiveShape.Box;

    /// <summary>Name of the part this one hangs under; "" = the model root.</summary>
    public string parent = "";

    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public Vector3 scale = Vector3.One;

    /// <summary>Index into the renderer's shared material list.</summary>
    public int material;

    /// <summary>False for a joint: the part moves its children but draws nothing.</summary>
    public bool visible = true;
}
