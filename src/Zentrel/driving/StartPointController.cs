namespace Zentrel;

/// <summary>
/// The marker on the ground where a vehicle started, shown once the vehicle has left (driving: "Small"; stopped,
/// crashed or parked: "Big"). Touching it erases that vehicle's path and sends every vehicle back to its start.
/// Main thread only.
/// </summary>
public sealed partial class StartPointController : Zentrel.Engine.Component
{
    /// <summary>The vehicle the marker belongs to.</summary>
    public MovableController? MovableController { get; private set; }
}
