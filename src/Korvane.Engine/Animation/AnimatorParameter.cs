namespace Korvane.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Bool,

    /// <summary>A bool that stays set until a transition uses it.</summary>
    Trigger,
}

/// <summary>A named input of an animator controller.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Float;
    public float defaultFloat;
    public bool defaultBool;
}
