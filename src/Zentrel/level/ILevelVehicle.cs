namespace Zentrel;

/// <summary>What the level flow reads of a spawned vehicle (the vehicle component implements it).</summary>
public interface ILevelVehicle
{
    /// <summary>The vehicle's current state.</summary>
    MovableState State { get; }

    /// <summary>The movable kind it was spawned from (its type decides whether its lengths count).</summary>
    MovableObject? Kind { get; }

    /// <summary>Length of the drawn path, world units.</summary>
    float BrushLength { get; }

    /// <summary>Length of the reference route, world units.</summary>
    float DefaultLength { get; }
}
