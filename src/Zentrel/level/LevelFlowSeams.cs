namespace Zentrel;

/// <summary>
/// The platform's two answers the level flow asks for and the chest page's set-up, each replaceable by a test.
/// Everything else the flow does it calls directly (pages through <see cref="UIController"/>). Kept per engine; set after the engine exists. Main thread only.
/// </summary>
public sealed class LevelFlowSeams
{
    /// <summary>The running engine's seams.</summary>
    public static LevelFlowSeams Current => GameContext.Current.Get<LevelFlowSeams>();

    /// <summary>Sets up the chest page after it opened. Null: nothing to set up.</summary>
    public Action? InitSupriseBox;

    /// <summary>Whether a rewarded video can be shown now. Null: the ads manager answers.</summary>
    public Func<bool>? CanShowRewardVideo;

    /// <summary>A remote switch of the platform ("showMarket"). Null: the platform answers.</summary>
    public Func<string, bool>? GetSwitchState;
}
