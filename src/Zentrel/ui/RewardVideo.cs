namespace Zentrel;

/// <summary>
/// The reward pattern every page that offers a rewarded video follows: request the video with the place's ad scene
/// key and a completion that sets <see cref="IsWatched"/>, then open the tap-to-continue overlay with the page's
/// continue action. The player watches, comes back to the overlay and taps; the continue action grants the reward
/// only when <see cref="IsWatched"/> is set. A skipped or failed video leaves it clear, so the tap only dismisses
/// the overlay. One per page; main thread.
/// </summary>
public sealed class RewardVideo
{
    readonly AdVideoCallback onWatched;

    public RewardVideo() => onWatched = () => IsWatched = true;

    /// <summary>Set by the ad layer when the last requested video ran to the end (cleared by each request).</summary>
    public bool IsWatched { get; set; }

    /// <summary>
    /// Requests the video of <paramref name="sceneKey"/> (a field of <c>AdsController.AdsDefine</c>), clears the
    /// watched flag (the ad layer reports completion later, never from inside the request) and opens the overlay
    /// with <paramref name="onContinue"/> as its tap action. Pages log their analytics around this call.
    /// </summary>
    public void Request(string? sceneKey, Action onContinue)
    {
        AdsManager.ShowRewardVideo(sceneKey, onWatched);
        IsWatched = false;
        OpenPause(onContinue);
    }

    /// <summary>Opens the overlay with a tap action (the request made elsewhere).</summary>
    public static void OpenPause(Action onContinue) =>
        UIController.Open<PausePage>(UIPageId.Pause)?.Init(onContinue);

    /// <summary>The completion to pass to the ad layer when a page requests the video itself.</summary>
    public AdVideoCallback Callback => onWatched;

    /// <summary>Logs the reward-ad page event: offered (<paramref name="shown"/>) or requested, with the ad-scene name.</summary>
    public static void LogPageEvent(bool shown, string adSceneName) =>
        AnalyticsManager.UMengSetEvent(AnalyticsDefine.rewardAdPage_Analytics_id, AnalyticsDefine.rewardAdPage_Analytics_key,
            AnalyticsDefine.rewardAdPage_Analytics_value(shown, adSceneName));
}
