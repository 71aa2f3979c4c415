using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.UI;

/// <summary>Every page of the game opened over a level, shown with its own animations and closed again, without garbage once warm.</summary>
public sealed class PageTourAllocationTests
{
    // The pages a player meets over a level (the splash, the editor and the replay viewer have tours of their own).
    static readonly UIPageId[] Tour =
    {
        UIPageId.Garage, UIPageId.Level, UIPageId.Settle, UIPageId.SupriseBox, UIPageId.ExtraCoin, UIPageId.Lottery,
        UIPageId.Rate, UIPageId.NewItem, UIPageId.Info, UIPageId.GetCoin, UIPageId.Tips, UIPageId.OfflineEarning,
        UIPageId.Pause, UIPageId.Protocol,
    };

    [Fact]
    public void Each_page_springing_in_shown_and_fading_out_allocates_nothing_a_frame_once_warm()
    {
        using var h = new PageHarness(recordRequests: false);
        AnalyticsManager.Bind(AnalyticsDummyHandler.Instance);
        var found = new List<string>();
        foreach (var id in Tour)
        {
            if (UIController.GetPage(id) == null) continue;
            long least = long.MaxValue;
            for (int visit = 0; visit < 5 && least > 0; visit++)
            {
                // Opening sets the page's texts (numbers of the moment, once a visit) and starts its routines.
                UIController.Open(id);
                h.Host.Frames(2);
                long before = GC.GetAllocatedBytesForCurrentThread();
                h.Host.Seconds(1.2f); // springs in, then its own loops run
                long shown = GC.GetAllocatedBytesForCurrentThread() - before;
                // Closing hands the player's choices on (once a visit); the frames after it fade the page out.
                UIController.Close(id);
                before = GC.GetAllocatedBytesForCurrentThread();
                h.Host.Seconds(0.6f);
                if (visit >= 2) least = Math.Min(least, shown + GC.GetAllocatedBytesForCurrentThread() - before);
            }
            if (least > 0) found.Add($"{id} {least} B");
        }
        Assert.True(found.Count == 0, "pages whose frames allocate: " + string.Join(", ", found));
        Assert.True(UIController.IsOpened(UIPageId.Main));
    }
}
