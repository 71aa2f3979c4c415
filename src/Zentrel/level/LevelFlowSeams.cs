namespace Zentrel;

/// <summary>
/// The level flow's pages and the platform's two answers it asks for, each replaceable by a test. Everything else
/// the flow does it calls directly. Kept per engine; set after the engine exists. Main thread only.
/// </summary>
public sealed class LevelFlowSeams
{
    /// <summary>The running engine's seams.</summary>
    public static LevelFlowSeams Current => GameContext.Current.Get<LevelFlowSeams>();

    /// <summary>Opens a page by the page id's name ("Splash", "Main", "Settle", …); answers whether it exists. Null: no pages yet, none opens.</summary>
    public Func<string, bool>? OpenPage;

    /// <summary>Closes a page by name. Null: nothing to close.</summary>
    public Action<string>? ClosePage;

    /// <summary>Sets up the chest page after it opened. Null: nothing to set up.</summary>
    public Action? InitSupriseBox;

    /// <summary>Whether a rewarded video can be shown now. Null: the ads manager answers.</summary>
    public Func<bool>? CanShowRewardVideo;

    /// <summary>A remote switch of the platform ("showMarket"). Null: the platform answers.</summary>
    public Func<string, bool>? GetSwitchState;
}
