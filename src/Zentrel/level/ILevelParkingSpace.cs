namespace Zentrel;

/// <summary>A spawned parking space, the key of <see cref="GameController.ParkToCarLink"/>.</summary>
public interface ILevelParkingSpace
{
    /// <summary>The obstacle kind it was spawned from.</summary>
    Obstacle? Kind { get; }
}
