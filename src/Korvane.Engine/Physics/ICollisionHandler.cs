namespace Korvane.Engine.Physics;

/// <summary>
/// Implemented by components that react when a solid collider of their object starts touching another one.
/// Raised once when the contact begins, during the physics step; the data object is reused afterwards.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionStart(Collision collision);
}
