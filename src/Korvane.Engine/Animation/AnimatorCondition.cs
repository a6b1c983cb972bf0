namespace Korvane.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,

    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
}

/// <summary>One test a transition needs; all of a transition's conditions must hold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;

    internal int ParameterIndex = -1;
}
