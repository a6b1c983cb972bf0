using System.Numerics;

namespace Korvane.Engine.Rendering;

public enum ProjectionMode
{
    Perspective,
    Orthographic,
}

/// <summary>
/// Looks along its transform's forward axis (+Z) and owns the view and projection the host draws with, so taps
/// (<see cref="ScreenPointToRay"/>) and HUD placement (<see cref="WorldToScreenPoint"/>) agree with the picture headless too.
/// The viewport is the whole screen (<see cref="ScreenState"/>).
/// </summary>
public sealed class Camera : Component, ISlotListMember
{
    public ProjectionMode projection = ProjectionMode.Perspective;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 40f;

    /// <summary>Half the visible height in world units (orthographic only).</summary>
    public float orthographicSize = 5f;

    public float nearClip = 0.3f;
    public float farClip = 500f;
    public Color backgroundColor = new(0.36f, 0.52f, 0.68f);

    /// <summary>The enabled camera with the highest priority is the main one.</summary>
    public int priority;

    int ISlotListMember.SlotIndex { get; set; } = -1;

    /// <summary>The camera the world is drawn through, or null when none is enabled.</summary>
    public static Camera? Main => FindMain(EngineCore.Current);

    public static Camera? FindMain(EngineCore core)
    {
        var cams = RenderWorld.Of(core).Cameras;
        Camera? best = null;
        for (var i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.CreationIndex < best.CreationIndex))
            {
                best = c;
            }
        }
        return best;
    }

    private static ScreenState ScreenOf() => EngineCore.Current.Screen;

    public float PixelWidth => Math.Max(1, ScreenOf().Width);
    public float PixelHeight => Math.Max(1, ScreenOf().Height);
    public float Aspect => PixelWidth / PixelHeight;

    /// <summary>World to view space (row vectors, like System.Numerics); view space looks down -Z with +Y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var rot = Transform.Rotation;
            var pos = Transform.Position;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            return new Matrix4x4(
                r.X, u.X, -f.X, 0,
                r.Y, u.Y, -f.Y, 0,
                r.Z, u.Z, -f.Z, 0,
                -Vector3.Dot(r, pos), -Vector3.Dot(u, pos), Vector3.Dot(f, pos), 1);
        }
    }

    /// <summary>View to clip space with OpenGL depth (-1 at the near plane, +1 at the far plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var n = nearClip;
            var fa = farClip;
            if (projection == ProjectionMode.Orthographic)
            {
                var h = orthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, -2 / (fa - n), 0,
                    0, 0, -(fa + n) / (fa - n), 1);
            }
            var f = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2 * fa * n / (n - fa), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Screen pixels (origin top-left) of a world point; Z is its distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var nx = clip.X / w;
        var ny = clip.Y / w;
        return new Vector3((nx * 0.5f + 0.5f) * PixelWidth, (0.5f - (ny * 0.5f)) * PixelHeight, depth);
    }

    /// <summary>The ray from the camera through a screen pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = (screen.X / PixelWidth * 2f) - 1f;
        var ny = 1f - (screen.Y / PixelHeight * 2f);
        var rot = Transform.Rotation;
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        var pos = Transform.Position;
        if (projection == ProjectionMode.Orthographic)
        {
            var h = orthographicSize;
            var origin = pos + (r * (nx * h * Aspect)) + (u * (ny * h)) + (f * nearClip);
            return new Ray(origin, f);
        }
        var t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dir = f + (r * (nx * t * Aspect)) + (u * (ny * t));
        return new Ray(pos, dir);
    }

    /// <summary>Viewport coordinates (0..1, origin bottom-left) to screen pixels (origin top-left).</summary>
    public Vector2 ViewportToScreen(Vector2 viewport) => new(viewport.X * PixelWidth, (1 - viewport.Y) * PixelHeight);

    protected internal override void OnEnable() => RenderWorld.Current.Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);
}
