using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable area toward <see cref="Destination"/>, around obstacles and other agents.
/// Moves during the physics stage on scaled time. Disabling the component takes the agent out of the crowd.
/// </summary>
public sealed class NavAgent : Component, ISlotListMember
{
    /// <summary>Top speed, units per second.</summary>
    public float speed = 3.5f;

    /// <summary>Units per second squared, for speeding up and braking.</summary>
    public float acceleration = 8f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float angularSpeed = 360f;

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float stoppingDistance;

    /// <summary>Body radius for avoidance.</summary>
    public float radius = 0.4f;

    /// <summary>0..99, lower is more important: an agent gives way mostly to agents with a lower value.</summary>
    public int avoidancePriority = 50;

    /// <summary>Slow down before the destination instead of overshooting it.</summary>
    public bool autoBraking = true;

    /// <summary>Turn the object toward its walking direction.</summary>
    public bool updateRotation = true;

    int ISlotListMember.SlotIndex { get; set; } = -1;
    internal NavigationArea? Area;
    internal float[] Corners = new float[16];
    internal int CornerCount;
    internal int CornerIndex;
    internal bool NeedsPath;
    internal bool PathQueued;
    internal float RepathCooldown;
    internal Vector3 PathTarget;
    internal Vector2 PreferredVelocity;

    private Vector3 _destination;
    private bool _hasDestination;

    /// <summary>Where the agent is heading; setting it plans a new path when it moved noticeably.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasDestination => _hasDestination;

    /// <summary>Current velocity in world units per second (x/z; y is 0). Animation reads its length.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The velocity the agent wants before avoidance.</summary>
    public Vector3 DesiredVelocity => new(PreferredVelocity.X, 0, PreferredVelocity.Y);

    /// <summary>When true the agent brakes and stands, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Distance left along the path (straight distance while a path is pending).</summary>
    public float RemainingDistance { get; internal set; }

    public NavPathStatus PathStatus { get; internal set; } = NavPathStatus.Invalid;

    public bool PathPending => NeedsPath || PathQueued;

    public bool HasPath => CornerCount > 0;

    /// <summary>The next corner the agent walks to.</summary>
    public Vector3 SteeringTarget => CornerIndex < CornerCount ? new Vector3(Corners[CornerIndex * 2], Transform.Position.Y, Corners[(CornerIndex * 2) + 1]) : Transform.Position;

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (CornerCount == 0)
        {
            RemainingDistance = HorizontalDistance(target, Transform.Position);
        }
        if (!_hasDestination || HorizontalDistance(target, PathTarget) > 0.25f)
        {
            NeedsPath = true;
            PathQueued = false;
        }
        _hasDestination = true;
        return true;
    }

    /// <summary>Drops the path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        NeedsPath = false;
        CornerCount = 0;
        CornerIndex = 0;
        RemainingDistance = 0;
        PathStatus = NavPathStatus.Invalid;
    }

    /// <summary>Moves the agent at once (no walking), dropping its path and speed.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
        ResetPath();
    }

    internal static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    protected internal override void OnEnable() => NavigationWorld.Of(EngineCore.Current).Add(this);

    protected internal override void OnDisable()
    {
        Velocity = Vector3.Zero;
        NavigationWorld.Of(EngineCore.Current).Remove(this);
    }
}
