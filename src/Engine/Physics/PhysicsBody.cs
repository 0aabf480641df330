using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A moving body: mass, linear drag, gravity, velocity and forces. The body moves its scene object; its
/// colliders are those on the object and its children (those without a body of their own).
/// </summary>
/// <remarks>
/// Each physics step of length dt, for a body that is not kinematic:
/// <code>
/// v ← (v + g·dt [if UseGravity] + (ΣF / Mass + Σa)·dt + ΣJ / Mass + ΣΔv) / (1 + Drag·dt)
/// position ← position + v·dt, then contacts push the body out of solid colliders
/// </code>
/// so a falling body with drag d tends to the speed |g| / d. Forces added between steps are summed
/// and used once, at the next step. Angular velocity (radians per second, world axes) turns the body,
/// damped the same way by <see cref="AngularDrag"/>; contacts never turn it.
/// A kinematic body is not moved by forces, gravity or contacts; it moves only where it is put, and
/// stops the dynamic bodies that run into it like a wall. A body that is switched off or deactivated
/// does not move, and comes back at rest.
/// </remarks>
public sealed class PhysicsBody : Component
{
    private const float MinMass = 1e-4f;
    private const float MaxMass = 1e9f;

    internal readonly List<Collider> Colliders = new(4);

    /// <summary>Colliders switched on under this body since its colliders were last gathered (room is made for them then).</summary>
    internal int Joining;

    /// <summary>Solid colliders near this body's path in the current step.</summary>
    internal readonly List<Collider> Candidates = new(16);
    internal PhysicsWorld? World;
    internal bool Listed;
    internal bool Wanted;
    internal bool HasSolid;
    internal float Thickness;
    internal Vector3 PendingMove;
    internal Vector3 VelocityField;

    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 angularVelocity;
    private Vector3 forceSum;
    private Vector3 accelerationSum;
    private Vector3 impulseSum;
    private Vector3 velocityChangeSum;

    /// <summary>Mass in kilograms; values that are not positive become a tiny mass.</summary>
    public float Mass
    {
        get => mass;
        set => mass = value > MinMass ? MathF.Min(value, MaxMass) : MinMass;
    }

    /// <summary>Linear drag per second: each step divides the velocity by (1 + Drag × dt). Not negative.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Angular drag per second, used like <see cref="Drag"/> on the angular velocity.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) && value > 0 ? value : 0;
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body moves only where it is put and is never pushed.</summary>
    public bool IsKinematic { get; set; }

    public BodyConstraints Constraints { get; set; }

    /// <summary>Shorthand for freezing turning about all three axes.</summary>
    public bool FreezeRotation
    {
        get => (Constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | BodyConstraints.FreezeRotation : Constraints & ~BodyConstraints.FreezeRotation;
    }

    /// <summary>Velocity in units per second (world axes). Non-finite values are ignored.</summary>
    public Vector3 Velocity
    {
        get => VelocityField;
        set
        {
            if (PhysicsMath.IsFinite(value))
            {
                VelocityField = value;
            }
        }
    }

    /// <summary>Turning speed in radians per second about world axes. Non-finite values are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            if (PhysicsMath.IsFinite(value))
            {
                angularVelocity = value;
            }
        }
    }

    /// <summary>The object's world position.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => MovePosition(value);
    }

    /// <summary>The object's world rotation.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => MoveRotation(value);
    }

    /// <summary>True when the body is simulated this step: active, switched on and not kinematic.</summary>
    internal bool IsSimulated => !IsKinematic && IsActiveAndEnabled;

    /// <summary>Adds a force for the next physics step (see <see cref="ForceMode"/>). Non-finite forces are ignored.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsMath.IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Acceleration:
                accelerationSum += force;
                break;
            case ForceMode.Impulse:
                impulseSum += force;
                break;
            case ForceMode.VelocityChange:
                velocityChangeSum += force;
                break;
            default:
                forceSum += force;
                break;
        }
    }

    /// <summary>
    /// Puts the body at <paramref name="position"/> at once, without changing its velocity; the next
    /// physics step pushes it out of any solid collider it was moved into.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (PhysicsMath.IsFinite(position))
        {
            Transform.Position = position;
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at once (constraints limit only turning by angular velocity).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W)
            && rotation.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>1 on axes the body may move along, 0 on frozen ones.</summary>
    internal Vector3 LinearMask => new(
        (Constraints & BodyConstraints.FreezePositionX) != 0 ? 0 : 1,
        (Constraints & BodyConstraints.FreezePositionY) != 0 ? 0 : 1,
        (Constraints & BodyConstraints.FreezePositionZ) != 0 ? 0 : 1);

    private Vector3 AngularMask => new(
        (Constraints & BodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
        (Constraints & BodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
        (Constraints & BodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);

    /// <summary>Applies gravity, the forces since the last step and drag; turns the body by its angular velocity.</summary>
    internal void Integrate(Vector3 gravity, float dt)
    {
        if (IsKinematic)
        {
            ClearForces();
            return;
        }

        var v = VelocityField;
        if (UseGravity)
        {
            v += gravity * dt;
        }

        v += (((forceSum / mass) + accelerationSum) * dt) + (impulseSum / mass) + velocityChangeSum;
        v /= 1 + (drag * dt);
        VelocityField = v * LinearMask;
        ClearForces();

        var w = angularVelocity / (1 + (angularDrag * dt)) * AngularMask;
        angularVelocity = w;
        var speed = w.Length();
        if (speed * dt > 1e-7f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            Transform.Rotation = Quaternion.Normalize(turn * Transform.Rotation);
        }
    }

    private void ClearForces()
    {
        forceSum = Vector3.Zero;
        accelerationSum = Vector3.Zero;
        impulseSum = Vector3.Zero;
        velocityChangeSum = Vector3.Zero;
    }

    protected internal sealed override void OnEnabled()
    {
        World = Loop.GetSystem<PhysicsWorld>();
        World?.Add(this);
    }

    protected internal sealed override void OnDisabled()
    {
        VelocityField = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        ClearForces();
        World?.Remove(this);
    }
}
