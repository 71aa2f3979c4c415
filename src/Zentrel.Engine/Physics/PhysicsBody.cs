using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentrel.Engine;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="Rigidbody"/> with the colliders of its hierarchy, or a
/// single static collider.
/// </summary>
internal sealed class PhysicsBody
{
    // Driven bodies never sleep: a parked car must still notice the car that runs into it.
    static readonly TimeSpan NeverSleep = TimeSpan.FromDays(365);

    readonly TimeSpan defaultDeactivation;

    public PhysicsBody(int id, RigidBody body, Rigidbody? owner, Collider? staticCollider, float friction)
    {
        Id = id;
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        defaultDeactivation = body.DeactivationTime;
        body.Friction = friction;
        body.Tag = this;
    }

    /// <summary>Creation order within the world; orders pairs and events.</summary>
    public int Id { get; set; }
    public RigidBody Body { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The collider a static body was made for.</summary>
    public Collider? StaticCollider { get; }

    public readonly List<Collider> Colliders = new();

    /// <summary>The transform version last read from or written to the scene.</summary>
    public int SyncedVersion = int.MinValue;

    /// <summary>True while the body follows its transform with infinite mass (kinematic or fully frozen).</summary>
    public bool Driven;

    /// <summary>This step's pose target of a driven body, and whether there is one.</summary>
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
    public bool HasTarget;

    /// <summary>Velocity at the start of the current step (the drive velocity of a driven body), for relative velocities.</summary>
    public Vector3 PreVelocity;

    public bool IsStatic => Owner == null;

    /// <summary>Kinematic bodies, like statics, raise contacts only against bodies the solver moves.</summary>
    public bool IsKinematic => Owner != null && Owner.IsKinematic;

    /// <summary>Whether the solver may push this body (a dynamic body of finite mass).</summary>
    public bool IsPushable => Owner != null && !Driven;

    /// <summary>Sets the Jitter body up for the component's current mode, mass, gravity and constraints.</summary>
    public void ApplyMode()
    {
        var b = Body;
        if (Owner == null)
        {
            b.MotionType = MotionType.Static;
            return;
        }
        bool wasDriven = Driven;
        Driven = Owner.IsDriven;
        b.MotionType = MotionType.Dynamic;
        if (Driven)
        {
            b.AllowedMotion = MotionAxes.All;
            var zero = JSymmetricMatrix.Zero;
            b.SetMassInertia(zero, 0f, true);
            b.AffectedByGravity = false;
            b.Damping = (0f, 0f);
            b.EnableCcd = false;
            b.DeactivationTime = NeverSleep;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            b.SetMassInertia(Owner.Mass);
            b.AffectedByGravity = Owner.UseGravity;
            b.AllowedMotion = ToAxes(Owner.Constraints);
            // Thin ground and fast crashes: sweep dynamic bodies so they cannot tunnel through it.
            b.EnableCcd = true;
            b.DeactivationTime = defaultDeactivation;
            if (wasDriven)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }
        b.SetActivationState(true);
    }

    static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    public override string ToString() => Owner != null ? $"body of '{Owner.Name}'" : $"static '{StaticCollider?.Name}'";
}
