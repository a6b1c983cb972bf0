using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Physics;

/// <summary>Shorthand for the current engine's <see cref="PhysicsWorld"/>: ray casts and overlap queries.</summary>
public static class Physics
{
    private static PhysicsWorld World => PhysicsWorld.Of(EngineCore.Current);

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Nearest hit along the ray; unlimited length unless <paramref name="maxDistance"/> is given. Triggers count.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = true) =>
        World.RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything) =>
        World.OverlapSphere(center, radius, results, layerMask);

    /// <summary>A tap: the ray from <paramref name="camera"/> through the screen point (pixels, origin top-left), unlimited length.</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, int layerMask = LayerMask.Everything, bool hitTriggers = true) =>
        World.Raycast(camera.ScreenPointToRay(screenPoint), out hit, float.PositiveInfinity, layerMask, hitTriggers);
}
