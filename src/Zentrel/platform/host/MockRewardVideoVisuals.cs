namespace Zentrel;

/// <summary>Draws the emulated host's rewarded video on the interface canvas (the window only).</summary>
public static class MockRewardVideoVisuals
{
    /// <summary>Gives <paramref name="screen"/> its full-screen look; headless runs keep only the state.</summary>
    public static void Attach(MockRewardVideoScreen screen) { }
}
