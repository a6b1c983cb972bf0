using System.Numerics;

namespace Korvane.Engine;

/// <summary>Creating tweens. Each starts in the frame it is created, on scaled time with ease OutQuad, unless set otherwise.</summary>
public readonly partial struct Tween
{
    /// <summary>The tween engine of the running engine.</summary>
    public static TweenEngine Engine => EngineCore.Current.Tweens;

    /// <summary>Tweens any float through a getter (read once, at start) and a setter (each frame).</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var r = Engine.Rent(TweenKind.Float, duration);
        r.GetFloat = getter;
        r.SetFloat = setter;
        r.End = new Vector4(endValue, 0, 0, 0);
        return new Tween(r);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        var r = Engine.Rent(TweenKind.Vector2, duration);
        r.GetVector2 = getter;
        r.SetVector2 = setter;
        r.End = new Vector4(endValue.X, endValue.Y, 0, 0);
        return new Tween(r);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        var r = Engine.Rent(TweenKind.Vector3, duration);
        r.GetVector3 = getter;
        r.SetVector3 = setter;
        r.End = new Vector4(endValue, 0);
        return new Tween(r);
    }

    /// <summary>Tweens a colour, all four channels (alpha included).</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        var r = Engine.Rent(TweenKind.Color, duration);
        r.GetColor = getter;
        r.SetColor = setter;
        r.End = new Vector4(endValue.R, endValue.G, endValue.B, endValue.A);
        return new Tween(r);
    }

    /// <summary>Moves the world position to <paramref name="endWorld"/>. The transform is the tween's target.</summary>
    public static Tween Move(Transform transform, Vector3 endWorld, float duration) => OnTransform(TweenKind.Position, transform, endWorld, duration);

    public static Tween MoveLocal(Transform transform, Vector3 endLocal, float duration) => OnTransform(TweenKind.LocalPosition, transform, endLocal, duration);

    /// <summary>Moves the world position by an offset from where it is when the tween starts.</summary>
    public static Tween MoveBy(Transform transform, Vector3 worldOffset, float duration) => Move(transform, worldOffset, duration).SetRelative();

    /// <summary>Moves the local position by an offset from where it is when the tween starts.</summary>
    public static Tween MoveLocalBy(Transform transform, Vector3 localOffset, float duration) => MoveLocal(transform, localOffset, duration).SetRelative();

    /// <summary>Tweens the local scale.</summary>
    public static Tween Scale(Transform transform, Vector3 endScale, float duration) => OnTransform(TweenKind.LocalScale, transform, endScale, duration);

    public static Tween Scale(Transform transform, float endUniformScale, float duration) => Scale(transform, new Vector3(endUniformScale), duration);

    /// <summary>
    /// Moves the world position along the straight line to <paramref name="endWorld"/> while rising above it in
    /// <paramref name="jumps"/> arcs that reach <paramref name="height"/> half-way through each. The ease acts on the whole move.
    /// </summary>
    public static Tween Jump(Transform transform, Vector3 endWorld, float height, int jumps, float duration)
    {
        var t = OnTransform(TweenKind.Jump, transform, endWorld, duration);
        var r = t._runner!;
        r.JumpHeight = height;
        r.Jumps = Math.Max(jumps, 1);
        return t;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/> (scaled unless <see cref="SetUpdate"/> says otherwise).</summary>
    public static Tween DelayedCall(float seconds, Action callback)
    {
        var r = Engine.Rent(TweenKind.Callback, 0f);
        r.Delay = Math.Max(seconds, 0f);
        r.CompleteCallback = callback;
        return new Tween(r);
    }

    /// <summary>An empty sequence; fill it in the frame it is created.</summary>
    public static Sequence Sequence() => new(new Tween(Engine.Rent(TweenKind.Sequence, 0f)));

    /// <summary>Kills the top-level tweens whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Engine.Kill(target, complete);

    public static int KillAll(bool complete = false) => Engine.KillAll(complete);

    public static bool IsTweening(object target) => Engine.IsTweening(target);

    private static Tween OnTransform(TweenKind kind, Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var r = Engine.Rent(kind, duration);
        r.Transform = transform;
        r.Target = transform;
        r.End = new Vector4(end, 0);
        return new Tween(r);
    }
}
