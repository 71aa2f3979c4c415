namespace Zentrel.Engine;

/// <summary>The physics world of an engine (Jitter2 underneath).</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>A contact on its first frame: the other collider and the contact points.</summary>
public sealed class Collision
{
}

/// <summary>A collider attached to a scene object.</summary>
public abstract class Collider : Component
{
}
