using System.Numerics;

namespace Korvane.Engine.Animation;

public enum AnimatedProperty
{
    Position,

    /// <summary>Keys are Euler angles in degrees.</summary>
    Rotation,
    Scale,
}

/// <summary>Keyframes of one property of one named part of a model, relative to the animator's object.</summary>
public sealed class AnimationTrack
{
    /// <summary>Part path below the animator's object ("Body/ArmR"), or a part's name anywhere below it; "" = the object itself.</summary>
    public string part = "";
    public AnimatedProperty property = AnimatedProperty.Rotation;
    public List<AnimationKey> keys = new();

    internal Quaternion[] Rotations = Array.Empty<Quaternion>();
}

public sealed class AnimationKey
{
    public float time;
    public Vector3 value;
}

/// <summary>A named event at a time of a clip, sent to the animator object's <see cref="IAnimationEventReceiver"/>s.</summary>
public sealed class AnimationEventData
{
    public float time;

    /// <summary>The receiving function's name, as the model's scripts know it.</summary>
    public string function = "FireEvent";

    public string stringParameter = "";
}

/// <summary>Keyframed motion of named parts, with events.</summary>
public sealed class AnimationClip
{
    /// <summary>Seconds; 0 = the time of the last key.</summary>
    public float length;
    public bool loop = true;
    public List<AnimationTrack> tracks = new();
    public List<AnimationEventData> events = new();

    public float Length { get; private set; }

    internal void Prepare(List<string> errors, string where)
    {
        var last = 0f;
        foreach (var t in tracks)
        {
            t.keys.Sort(static (a, b) => a.time.CompareTo(b.time));
            if (t.keys.Count == 0)
            {
                errors.Add($"{where}: track of part '{t.part}' has no keys");
                continue;
            }
            last = MathF.Max(last, t.keys[^1].time);
            if (t.property == AnimatedProperty.Rotation)
            {
                t.Rotations = new Quaternion[t.keys.Count];
                for (var i = 0; i < t.keys.Count; i++)
                {
                    t.Rotations[i] = FromEuler(t.keys[i].value);
                }
            }
        }
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        Length = length > 0 ? length : MathF.Max(last, 1e-3f);
        foreach (var e in events)
        {
            if (e.time < 0 || e.time > Length)
            {
                errors.Add($"{where}: event '{e.stringParameter}' at {e.time} s lies outside the clip (0..{Length} s)");
            }
        }
    }

    /// <summary>Euler degrees applied in the order z, x, y (roll, pitch, yaw), like the rest of the content.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    internal static Vector3 SampleVector(AnimationTrack track, float time)
    {
        var keys = track.keys;
        if (time <= keys[0].time || keys.Count == 1)
        {
            return keys[0].value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.time - a.time;
                return span <= 1e-6f ? b.value : Vector3.Lerp(a.value, b.value, (time - a.time) / span);
            }
        }
        return keys[^1].value;
    }

    internal static Quaternion SampleRotation(AnimationTrack track, float time)
    {
        var keys = track.keys;
        var rots = track.Rotations;
        if (time <= keys[0].time || keys.Count == 1)
        {
            return rots[0];
        }
        for (var i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                var span = keys[i].time - keys[i - 1].time;
                return span <= 1e-6f ? rots[i] : Quaternion.Slerp(rots[i - 1], rots[i], (time - keys[i - 1].time) / span);
            }
        }
        return rots[^1];
    }
}
