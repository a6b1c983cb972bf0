using System.Numerics;

namespace Korvane.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force in newtons applied over the next step.</summary>
    Force,

    /// <summary>An instant change of momentum.</summary>
    Impulse,

    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object's colliders a moving body. A kinematic body is driven by its transform (animation, code) and
/// only pushes others; a dynamic one falls, slides and rests on what it touches, and falls asleep when still.
/// </summary>
public sealed class Rigidbody : Component, ISlotListMember
{
    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>Designer value; at run time use <see cref="IsKinematic"/>.</summary>
    public bool isKinematic;

    /// <summary>Linear damping per second.</summary>
    public float drag = 0.05f;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.5f;

    /// <summary>Share of the closing speed kept after an impact, 0..1.</summary>
    public float bounciness;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _pendingForce;

    int ISlotListMember.SlotIndex { get; set; } = -1;
    internal float StillTime;
    internal float AirTime;

    /// <summary>Local axis of the face a landed box turns toward (zero until it lands).</summary>
    internal Vector3 SettleFace;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }
            isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            _pendingForce = Vector3.Zero;
            StillTime = 0;
            SettleFace = Vector3.Zero;
            IsSleeping = false;
        }
    }

    /// <summary>World velocity in units per second. Setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>A sleeping body skips integration until something wakes it.</summary>
    public bool IsSleeping { get; private set; }

    /// <summary>True while the body touches something solid (as of the last physics step).</summary>
    public bool IsTouching { get; internal set; }

    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }
        var m = MathF.Max(mass, 1e-4f);
        switch (mode)
        {
            case ForceMode.Force:
                _pendingForce += force;
                break;
            case ForceMode.Impulse:
                _velocity += force / m;
                break;
            default:
                _velocity += force;
                break;
        }
        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        StillTime = 0;
    }

    public void Sleep()
    {
        IsSleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal void SetVelocityFromSolver(Vector3 v) => _velocity = v;

    internal void SetAngularFromSolver(Vector3 w) => _angularVelocity = w;

    /// <summary>Velocity and transform integration over one step (dynamic, awake bodies only).</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var m = MathF.Max(mass, 1e-4f);
        if (useGravity)
        {
            _velocity += gravity * dt;
        }
        _velocity += _pendingForce / m * dt;
        _pendingForce = Vector3.Zero;
        _velocity *= MathF.Max(0f, 1f - (drag * dt));
        _angularVelocity *= MathF.Max(0f, 1f - (angularDrag * dt));
        var t = Transform;
        t.Position += _velocity * dt;
        var w = _angularVelocity;
        var rate = w.Length();
        if (rate > 1e-5f)
        {
            // A world-space spin applied after the current rotation (System.Numerics: a * b turns by b, then by a).
            var spin = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            t.Rotation = Quaternion.Normalize(spin * t.Rotation);
        }
    }

    protected internal override void OnEnable()
    {
        var list = SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider col)
            {
                col.AttachedRigidbody = this;
            }
        }
        PhysicsWorld.Of(EngineCore.Current).Add(this);
    }

    protected internal override void OnDisable()
    {
        var list = SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider col && col.AttachedRigidbody == this)
            {
                col.AttachedRigidbody = null;
            }
        }
        PhysicsWorld.Of(EngineCore.Current).Remove(this);
    }
}
