namespace Zentrel;

/// <summary>The role of an obstacle or movable kind.</summary>
public enum ElementType
{
    /// <summary>A parking space, target of the vehicle of the same group.</summary>
    ParkingSpace = 0,
    /// <summary>A static obstacle.</summary>
    Wall = 1,
    /// <summary>A pushable box that jumps when it touches a bollard.</summary>
    Box = 2,
    /// <summary>A collectible coin.</summary>
    Coin = 3,
    /// <summary>A collectible key.</summary>
    Key = 4,
    /// <summary>A retractable bollard, grouped by <see cref="ElementGroup"/>.</summary>
    Bollard = 5,
    /// <summary>A car the player draws a path for.</summary>
    PlayerCar = 6,
    /// <summary>A van that drives its authored reference route; the player draws nothing for it.</summary>
    Van = 7,
    /// <summary>A shovel whose path the player draws; it drives through boxes.</summary>
    Shovel = 8,
    /// <summary>A mask placed on the map where drawing is not allowed.</summary>
    MapMask = 9,
    /// <summary>Count marker, not a kind.</summary>
    Max = 10,
}

/// <summary>Pairs vehicles with spaces and bollards with each other, and selects colours.</summary>
public enum ElementGroup
{
    Red = 0,
    Yellow = 1,
    Blue = 2,
    Green = 3,
    Van1 = 4,
    Van2 = 5,
    Van3 = 6,
    Shovel = 7,
    /// <summary>Count marker, not a group.</summary>
    Max = 8,
}
