using Zentrel.Tests.Progress;

namespace Zentrel.Tests.Level;

/// <summary>
/// A run of the real game, in a process of its own so nothing made by earlier tests is already there: the game
/// starts once, with one game controller.
/// </summary>
public sealed class GameStartProcessTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-start-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheGameStartRunsOnce_SoTheDaysTwoRemindersAreScheduledOnce()
    {
        var (code, _, stderr) = GameProcess.Run(120, "--headless", "--frames", "30", "--data-dir", folder);
        Assert.True(code == 0, stderr);
        var log = File.ReadAllLines(Path.Combine(folder, "Zentrel.log"));
        Assert.Equal(2, log.Count(l => l.Contains("SendNotificationAtHour", StringComparison.Ordinal)));
    }
}
