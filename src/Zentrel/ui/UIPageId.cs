namespace Zentrel;

/// <summary>Every page of the game. The values are fixed (analytics and saved choices name them).</summary>
public enum UIPageId
{
    Protocol = 0,
    Splash = 1,
    Main = 2,
    Garage = 3,
    Level = 4,
    Settle = 5,
    SupriseBox = 6,
    ExtraCoin = 7,
    Lottery = 8,
    Rate = 9,
    NewItem = 10,
    Info = 11,
    GetCoin = 12,
    Tips = 13,
    FlyCoin = 14,
    OfflineEarning = 15,
    Pause = 16,
    Emoji = 17,
    Editor = 18,
    Replay = 20,
}

/// <summary>
/// Registers a page class under its id: the page manager makes one instance of every class carrying it at start-up.
/// A page id without a class is simply not available (opening it logs a warning).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UIPageAttribute(UIPageId id) : Attribute
{
    public UIPageId Id { get; } = id;
}
