using System.Globalization;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The shared end of a rewarded video, for both ads handlers: runs the pending callback once, clears the request,
/// counts the reward in "RewardVideoWatchedCount" and sends the "total_RV_show_" milestones. Main thread.
/// </summary>
public static class RewardVideoLedger
{
    /// <summary>Preference key of the lifetime reward count (int, default 0).</summary>
    public const string WatchedCountKey = "RewardVideoWatchedCount";

    /// <summary>Counts whose reward sends "total_RV_show_" followed by the count.</summary>
    public static readonly int[] Milestones = { 5, 10, 30, 50, 100, 200, 300 };

    /// <summary>Handles a reward for <paramref name="handler"/>, whose pending callback is <paramref name="callback"/>.</summary>
    public static void Earned(IAdsHandler handler, ref AdVideoCallback? callback)
    {
        Log.Info(HostNames.RewardVideoWatched);
        var pending = callback;
        callback = null;
        handler.RewardVideoId = string.Empty;
        if (pending != null)
        {
            // A failing page callback must not cost the player the count.
            try { pending(); }
            catch (Exception e) { Log.Exception(e); }
        }

        int count = PlayerPrefs.GetInt(WatchedCountKey, 0) + 1;
        PlayerPrefs.SetInt(WatchedCountKey, count);
        if (Array.IndexOf(Milestones, count) >= 0)
            AnalyticsManager.CustomEvent("total_RV_show_" + count.ToString(CultureInfo.InvariantCulture));
    }
}
