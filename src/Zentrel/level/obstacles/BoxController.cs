using System.Numerics;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>A pushable box that jumps once when it hits a bollard, until the next reset. Main thread only.</summary>
public sealed class BoxController : ObstacleController
{
    /// <summary>Upward impulse of the jump.</summary>
    public const float JumpImpulse = 5000f;

    Rigidbody? rigid;
    bool onAir;

    /// <summary>The box has jumped since its last reset.</summary>
    public bool OnAir => onAir;

    public override void Init(ObstacleData data)
    {
        base.Init(data);
        rigid = GetComponent<Rigidbody>();
        onAir = false;
        Reset();
    }

    public override void Reset()
    {
        base.Reset();
        if (rigid != null)
        {
            rigid.Velocity = Vector3.Zero;
            rigid.AngularVelocity = Vector3.Zero;
        }
        onAir = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (onAir || collision.Collider.GameObject.Layer != GameLayers.Bollard) return;
        onAir = true;
        rigid?.AddForce(Vector3.UnitY * JumpImpulse, ForceMode.Impulse);
    }
}
