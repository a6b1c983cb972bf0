using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>Passes the start of each physics collision of its object on to the subscribers of <see cref="Collided"/>.</summary>
public sealed class CollisionEventInterceptor : Component, ICollisionHandler
{
    /// <summary>Raised with the collision data (valid during the call only) when a contact with this object begins.</summary>
    public event Action<Collision>? Collided;

    void ICollisionHandler.OnCollisionStart(Collision collision) => Collided?.Invoke(collision);
}
