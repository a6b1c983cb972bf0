namespace Korvane.Cameras;

/// <summary>
/// The battle camera's controller. Only its registration exists so far: arenas that place one make it reachable
/// through <see cref="Global.CameraController"/>; scrolling and tap picking come with the battle camera.
/// </summary>
public sealed class CameraController : StaticComponent<CameraController>
{
}
