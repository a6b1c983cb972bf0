namespace Korvane.Engine.Animation;

/// <summary>A state of a controller: one clip played at a speed, optionally scaled by a float parameter.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip clip = new();
    public float speed = 1f;

    /// <summary>Name of a float parameter the playback speed is multiplied by ("" = none).</summary>
    public string speedParameter = "";

    internal int SpeedParameterIndex = -1;
    internal int NameHash;
}
