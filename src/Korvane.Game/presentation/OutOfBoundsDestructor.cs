using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Removes its object one second after the object's sprite has left the screen. The test projects the four corners
/// of the sprite's camera-facing quad through the battle camera and fires when all of them lie beyond the same edge
/// of the screen (or behind the camera), so a sprite that still shows a sliver stays alive.
/// </summary>
public class OutOfBoundsDestructor : Component
{
    public const float DestroyDelay = 1f;

    public Billboard? sprite;

    [DesignerField]
    private bool isDestroyed;

    private readonly Vector3[] _corners = new Vector3[4];

    public bool IsDestroyed => isDestroyed;

    protected override void OnUpdate()
    {
        if (isDestroyed)
        {
            return;
        }
        var camera = Camera.Main;
        if (camera is null || !IsOutOfView(camera))
        {
            return;
        }
        isDestroyed = true;
        EngineObject.Destroy(SceneObject, DestroyDelay);
    }

    /// <summary>True when the sprite's quad (or the object's point, without a sprite) lies wholly outside the camera's view.</summary>
    public bool IsOutOfView(Camera camera)
    {
        var centre = Transform.Position;
        var size = sprite is not null && EngineObject.Alive(sprite) ? sprite.size * new Vector2(Transform.LossyScale.X, Transform.LossyScale.Y) : Vector2.Zero;
        var right = camera.Transform.Right * (size.X * 0.5f);
        var up = camera.Transform.Up * (size.Y * 0.5f);
        _corners[0] = camera.WorldToScreenPoint(centre - right - up);
        _corners[1] = camera.WorldToScreenPoint(centre + right - up);
        _corners[2] = camera.WorldToScreenPoint(centre + right + up);
        _corners[3] = camera.WorldToScreenPoint(centre - right + up);
        bool left = true, rightOut = true, top = true, bottom = true, behind = true;
        var width = camera.PixelWidth;
        var height = camera.PixelHeight;
        foreach (var p in _corners)
        {
            left &= p.X < 0f;
            rightOut &= p.X > width;
            top &= p.Y < 0f;
            bottom &= p.Y > height;
            behind &= p.Z <= 0f;
        }
        return left || rightOut || top || bottom || behind;
    }
}
