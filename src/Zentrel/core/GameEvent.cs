namespace Zentrel;

/// <summary>Names of the game's events on <see cref="Messenger"/>, each used with one fixed handler signature.</summary>
public static class GameEvent
{
    /// <summary>One int: the new current level index (the record's current-level setter).</summary>
    public const string ON_LEVEL_UPDATE = "OnLevelUpdate";

    /// <summary>One int: the new coin total (the record's coin adder).</summary>
    public const string ON_COIN_UPDATE = "OnCoinUpdate";

    /// <summary>One int: the new key count (the record's key-count setter).</summary>
    public const string ON_KEY_UPDATE = "OnKeyUpdate";

    /// <summary>One int: how many times the player reset a car's path in this level (touch routing).</summary>
    public const string ON_RESET_CAR = "OnResetCar";

    /// <summary>No arguments: the car model in use changed; every car re-applies it.</summary>
    public const string ON_SELECT_CAR = "OnSelectCar";

    /// <summary>No arguments: the parking-space skin in use changed; every parking space re-applies it.</summary>
    public const string ON_SELECT_PARKING = "OnSelectParking";

    /// <summary>No arguments: the player has been idle (touch routing → drawing guide).</summary>
    public const string ON_NO_RESPONSE = "OnNoResponse";

    /// <summary>No arguments: a touch hit a car.</summary>
    public const string ON_TOUCH_CAR = "OnTouchCar";

    /// <summary>No arguments: a touch hit a start point.</summary>
    public const string ON_TOUCH_START_POINT = "OnTouchStartPoint";

    /// <summary>Declared for emoji pop-ups; nothing broadcasts or listens to it yet.</summary>
    public const string ON_SHOW_EMOJI = "OnShowEmoji";
}
