using System.Numerics;

namespace Korvane.Engine.Effects;

/// <summary>One live particle. Position is in world space, or in the system's local space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
}

public enum ParticleShape
{
    /// <summary>All from the centre, in every direction.</summary>
    Sphere,

    /// <summary>From a disc of <c>shapeRadius</c>, within <c>coneAngle</c> of the object's up axis.</summary>
    Cone,
}
