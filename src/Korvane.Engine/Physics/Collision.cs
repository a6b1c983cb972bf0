using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// Data of a contact that just began, as seen from one side: <see cref="Collider"/> is the other collider.
/// The physics world reuses one instance per event; copy what you need to keep beyond the callback.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>A point of the contact, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other collider toward this side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of this side relative to the other when the contact began.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
