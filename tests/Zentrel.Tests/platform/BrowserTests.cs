/*
 * Checks how web addresses are opened and refused, from the launcher that starts a real process up
 * to SystemBrowser and the settings check, and also how secrets are masked for display. The
 * process tests share a temporary folder: FakeOpener writes a shell script there, XdgOpenLauncher
 * runs it, and Recorded waits for the arguments it wrote down. The address tests use
 * PlatformHarness, whose recording browser shows what got through, while the headless test keeps
 * the default launcher.
 */
using Zentrel.Engine;
using Zentrel.Tests.Progress;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class BrowserTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and cannot read
    /// another's args.txt.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-open-" + Guid.NewGuid().ToString("N")[..10]);

    public BrowserTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be deleted yet, for example because a file is still in use, must
        // not fail a test that has otherwise passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A stand-in for xdg-open that writes down how many arguments it got and the first one, then exits with <paramref name="status"/>.</summary>
    string FakeOpener(int status)
    {
        var script = Path.Combine(folder, "fake-open");
        var output = Path.Combine(folder, "args.txt");
        // Written aside and moved into place, so the file is there only once both lines are.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" > '{output}.part'\nprintf '%s' \"$1\" >> '{output}.part'\nmv '{output}.part' '{output}'\nexit {status}\n");
        // Unix will not start the script without an execute bit, and SetUnixFileMode throws on
        // Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    string[] Recorded()
    {
        var path = Path.Combine(folder, "args.txt");
        // A loaded machine can take a while to start the opener.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(path), 30_000));
        // The limit of 2 splits at the first line break only: the argument count comes first, then
        // the whole address, even if that held a line break itself.
        return File.ReadAllText(path).Split('\n', 2);
    }

    [NeedsToolsFact("sh")]
    public void TheAddress_ReachesTheOpenerAsOneArgument_AndNothingInItRuns()
    {
        using var logs = new LogCapture();
        var marker = Path.Combine(folder, "PWNED");
        // Holds command substitution, a separator, backticks and a pipe. If a shell interpreted
        // any of them, touch would create the marker file.
        string hostile = $"https://example.com/a?b=1&c=$(touch {marker});d `touch {marker}` | touch {marker}";
        new XdgOpenLauncher(FakeOpener(0)).Launch(hostile);

        // Waiting for the record first means the opener has already received the address when the
        // marker is looked for.
        var args = Recorded();
        Assert.Equal("1", args[0]);
        Assert.Equal(hostile, args[1]);
        Assert.False(File.Exists(marker));
    }

    [NeedsToolsFact("sh")]
    public void AFailingOpener_IsLogged_WithoutBlockingTheGame()
    {
        using var logs = new LogCapture();
        new XdgOpenLauncher(FakeOpener(3)).Launch("https://example.com/");
        // The exit status is known only once the script has ended, which can be after Launch
        // returns, so the log is polled for up to 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => logs.Of(LogType.Warning).Any(m => m.Contains("exit status 3", StringComparison.Ordinal)), 30_000));
    }

    [Fact]
    public void AMissingOpener_IsLogged()
    {
        using var logs = new LogCapture();
        new XdgOpenLauncher(Path.Combine(folder, "no-such-program")).Launch("https://example.com/");
        Assert.Contains(logs.Of(LogType.Warning), m => m.StartsWith("No browser opened for https://example.com/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://www.kestrow.com/ios/privacy_policy.html", true)]
    [InlineData("http://example.com", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("/service/tesquin/privacy.html", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddresses_AreOpened(string? url, bool opened)
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        Assert.Equal(opened, SystemBrowser.Open(url));
        // A refused address must never reach the launcher and must leave exactly one warning; an
        // accepted one reaches it once.
        Assert.Equal(opened ? 1 : 0, h.Browser.Opened.Count);
        if (!opened) Assert.Single(h.Logs.Of(LogType.Warning));
    }

    [Fact]
    public void APublisherServerThatIsNotTheWeb_IsRefusedWhenTheSettingsLoad()
    {
        // Validate answers a problem that names the offending field, or null when there is none.
        // Each bad case changes a single setting, so the named field can only come from that one.
        var problem = new PlatformSettings { PublisherWebServer = "file:///tmp" }.Validate();
        Assert.Equal("PublisherWebServer", problem?.Field);
        Assert.Equal("RemoteConfigFile", new PlatformSettings { RemoteConfigFile = "../prefs.json" }.Validate()?.Field);
        Assert.Null(new PlatformSettings().Validate());
    }

    [Fact]
    public void Headless_TheDefaultLauncher_OnlyLogs()
    {
        // A bare HeadlessHost is used because PlatformHarness puts a recording launcher in place
        // of the default one.
        using var host = new HeadlessHost();
        using var logs = new LogCapture();
        Assert.IsType<HeadlessLauncher>(SystemBrowser.Launcher);
        SystemBrowser.Open("https://example.com/");
        Assert.Contains("Browser not started (headless): https://example.com/", logs.Messages);
    }

    /// <summary>
    /// The 32-character value shows its last four characters and its length, the 9-character one
    /// only its length. Empty and null both read as (none).
    /// </summary>
    [Theory]
    [InlineData("3c91d0e6a2f84b7d9e15c0a8b6f2d473", "****d473 (32 chars)")]
    [InlineData("short-key", "**** (9 chars)")]
    [InlineData("", "(none)")]
    [InlineData(null, "(none)")]
    public void Secrets_AreMasked(string? secret, string shown) => Assert.Equal(shown, Secrets.Mask(secret));
}
