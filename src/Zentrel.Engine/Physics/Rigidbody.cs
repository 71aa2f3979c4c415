using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Puts its scene object under the physics: the colliders on it and its children (down to the next rigid body) form
/// one body. A dynamic body is moved by the solver and writes its pose back to the transform after each step; moving
/// the transform yourself teleports it.
/// <para>
/// A kinematic body, and a non-kinematic one with every axis frozen, is not moved by the solver: it follows its
/// transform (driven through its velocity towards the pose the game gave it, so it pushes dynamic bodies it meets) and
/// nothing pushes it. The frozen one raises contacts with everything, statics and other frozen bodies included; a
/// kinematic one raises contacts only with dynamic bodies, and triggers with everything. Releasing the constraints
/// (or clearing <see cref="IsKinematic"/>) makes it an ordinary dynamic body of <see cref="Mass"/> where it stands,
/// at rest. Main thread only; units are world units, seconds and radians.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool isKinematic;
    bool useGravity = true;
    RigidbodyConstraints constraints;
    internal PhysicsBody? Body;
    internal bool InDirtyList;
    internal Vector3 PendingForce, PendingTorque;

    PhysicsWorld World => GameObject.Engine.Physics;

    /// <summary>Mass of a dynamic body (kg-like units, above 0; default 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a finite number above 0");
            mass = value;
            Body?.ApplyMode();
        }
    }

    /// <summary>Linear drag (1/s, 0 or more): each step velocity is divided by 1 + drag × dt.</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0, value);
    }

    /// <summary>Angular drag (1/s, 0 or more; default 0.05), as <see cref="Drag"/> for rotation.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0, value);
    }

    /// <summary>Whether gravity accelerates this body (dynamic bodies only).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Body?.ApplyMode(); }
    }

    /// <summary>A kinematic body follows its transform and is never moved by contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            Body?.ApplyMode();
        }
    }

    /// <summary>World axes this body may not move along or turn about. All of them: see the class remarks.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            value &= RigidbodyConstraints.FreezeAll;
            if (constraints == value) return;
            constraints = value;
            Body?.ApplyMode();
        }
    }

    /// <summary>True when the body follows its transform instead of the solver (kinematic, or every axis frozen).</summary>
    public bool IsDriven => isKinematic || constraints == RigidbodyConstraints.FreezeAll;

    /// <summary>Linear velocity (units/s). Driven bodies report zero and ignore writes.</summary>
    public Vector3 Velocity
    {
        get => Body != null && !IsDriven ? PhysicsWorld.ToV(Body.Body.Velocity) : Vector3.Zero;
        set
        {
            if (Body == null || IsDriven) return;
            Body.Body.Velocity = PhysicsWorld.ToJ(value);
            if (value != Vector3.Zero) Body.Body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space (radians/s). Driven bodies report zero and ignore writes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !IsDriven ? PhysicsWorld.ToV(Body.Body.AngularVelocity) : Vector3.Zero;
        set
        {
            if (Body == null || IsDriven) return;
            Body.Body.AngularVelocity = PhysicsWorld.ToJ(value);
            if (value != Vector3.Zero) Body.Body.SetActivationState(true);
        }
    }

    /// <summary>World position of the body as the physics sees it (the transform's position when not in the world).</summary>
    public Vector3 Position => Body != null ? PhysicsWorld.ToV(Body.Body.Position) : Transform.Position;

    /// <summary>World rotation of the body as the physics sees it.</summary>
    public Quaternion Rotation => Body != null ? PhysicsWorld.ToQ(Body.Body.Orientation) : Transform.Rotation;

    /// <summary>True while the body rests and is skipped by the solver.</summary>
    public bool IsSleeping => Body != null && !Body.Body.IsActive;

    /// <summary>Puts the body to rest until something touches it or it is woken.</summary>
    public void Sleep()
    {
        if (Body == null || IsDriven) return;
        Body.Body.Velocity = default;
        Body.Body.AngularVelocity = default;
        Body.Body.SetActivationState(false);
    }

    public void WakeUp() => Body?.Body.SetActivationState(true);

    /// <summary>
    /// Pushes the body (world space). Forces and accelerations act over the next step; impulses and velocity changes
    /// at once. Driven bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsDriven || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * mass; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Body?.Body.SetActivationState(true);
    }

    /// <summary>Turns the body (world space, about its origin). Modes as in <see cref="AddForce"/>; impulses go through the inverse inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsDriven || !IsFinite(torque) || Body == null) return;
        var b = Body.Body;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += PhysicsWorld.ToV(Jitter2.LinearMath.JVector.Transform(PhysicsWorld.ToJ(torque), InertiaWorld(b))); break;
            case ForceMode.Impulse:
                b.AngularVelocity += Jitter2.LinearMath.JVector.Transform(PhysicsWorld.ToJ(torque), b.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange: b.AngularVelocity += PhysicsWorld.ToJ(torque); break;
        }
        b.SetActivationState(true);
    }

    static Jitter2.LinearMath.JSymmetricMatrix InertiaWorld(Jitter2.Dynamics.RigidBody b)
    {
        var inv = b.Data.InverseInertiaWorld;
        Jitter2.LinearMath.JSymmetricMatrix.Inverse(inv, out var result);
        return result;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => World.MarkDirty(this);
    protected internal override void OnDisable() => World.MarkDirty(this);
}
