namespace Korvane.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional sprite as texture, lit by the sun or not, opaque or see-through.</summary>
public sealed class Material : DataAsset
{
    public Color color = Color.White;

    /// <summary>Sprite resource path used as texture ("" = none).</summary>
    public string texture = "";

    public bool lit = true;

    /// <summary>Drawn after opaque surfaces, back to front, blended by the colour's alpha.</summary>
    public bool transparent;

    /// <summary>Used where a renderer has no material for a slot.</summary>
    public static readonly Material Default = new() { Name = "Default", color = new Color(0.8f, 0.8f, 0.8f) };

    public Material Clone() => new() { Name = Name, color = color, texture = texture, lit = lit, transparent = transparent };

    public static Material Of(Color color, bool transparent = false, bool lit = true) => new() { color = color, transparent = transparent, lit = lit };

    public override string ToString() => $"Material({Name} {color.ToHex()}{(transparent ? " transparent" : "")}{(lit ? "" : " unlit")})";
}
