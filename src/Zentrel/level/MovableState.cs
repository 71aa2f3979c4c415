namespace Zentrel;

/// <summary>State of a vehicle in a level, from placed to parked.</summary>
public enum MovableState
{
    /// <summary>Placed, no path.</summary>
    Start = 0,
    /// <summary>The player is drawing its path.</summary>
    Draw = 1,
    /// <summary>Has a path and waits for the others.</summary>
    Ready = 2,
    /// <summary>Driving along its path.</summary>
    Moving = 3,
    /// <summary>Reached the end of a path that did not end in its space.</summary>
    Finished = 4,
    /// <summary>Hit something.</summary>
    Crashed = 5,
    /// <summary>Parked in its space.</summary>
    Pass = 6,
}
