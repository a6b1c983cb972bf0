namespace Korvane.Engine.Animation;

/// <summary>A way from one state (or from any state) to another, taken when its conditions hold.</summary>
public sealed class AnimatorTransition
{
    /// <summary>Source state name; "Any" (or empty) leaves from every state except the destination.</summary>
    public string from = "";
    public string to = "";

    /// <summary>Wait until the source has played up to <see cref="exitTime"/> (normalised) before leaving.</summary>
    public bool hasExitTime;
    public float exitTime = 1f;

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.1f;

    public List<AnimatorCondition> conditions = new();

    internal int FromIndex = -1;
    internal int ToIndex = -1;
}
