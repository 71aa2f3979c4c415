/*
 * Runs the consent page inside a started game and taps its controls, checking the check box, both
 * links and both answers. The browser launcher is swapped for a recorder in the harness's
 * beforeStart callback, so a tapped link is noted and not opened. The launcher, UIController, Time
 * and the saved record are shared by the whole process, so the class joins the collection that
 * keeps such tests from running side by side.
 */
using Zentrel.Compliance;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;
using Zentrel.Tests.Platform;
using Zentrel.Tests.UI;

namespace Zentrel.Tests.Compliance;

/// <summary>The consent page in the running game, through the pointer.</summary>
[Collection(ProcessWide.Services)]
public class ConsentPageTests
{
    [Fact]
    public void TheCheckBox_Colours_TheLinks_OpenThePages_AndDisagreeStays()
    {
        var browser = new RecordingLauncher();
        using var logs = new LogCapture();
        using var game = new PageHarness(beforeStart: _ => SystemBrowser.Launcher = browser);
        var page = UIController.Open<ProtocolPage>(UIPageId.Protocol)!;
        game.Seconds(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        var background = page.toggle.Transform.Find("Background")!.GameObject.GetComponent<Image>()!;
        Assert.False(page.toggle.IsOn);
        Assert.Equal(ProtocolPage.Unticked, background.Color);
        game.Tap(page.toggle);
        Assert.True(page.toggle.IsOn);
        Assert.Equal(ProtocolPage.Ticked, background.Color);

        // The recorder keeps the order of calls, so these two taps must stay in the order of the
        // expected addresses.
        game.Tap(page.btnProtocol);
        game.Tap(page.btnPrivacy);
        Assert.Equal(new[] { "https://www.kestrow.com/service/tesquin/contract.html", "https://www.kestrow.com/service/tesquin/privacy.html" }, browser.Opened);

        game.Tap(page.btnNo);
        Assert.Contains(" ProtocolPage OnNoClick", logs.Messages);
        Assert.True(UIController.IsOpened(UIPageId.Protocol));

        // Reopened, the box starts unticked again.
        UIController.Close(UIPageId.Protocol);
        UIController.Open(UIPageId.Protocol);
        // Page and background were fetched before the close, so this also relies on reopening the
        // same page object.
        Assert.False(page.toggle.IsOn);
        Assert.Equal(ProtocolPage.Unticked, background.Color);
    }

    [Fact]
    public void Agree_StoresTheConsent_InitialisesThePlatform_AndHandsOverToTheSplash_EvenUnticked()
    {
        using var logs = new LogCapture();
        using var game = new PageHarness(beforeStart: _ =>
        {
            SystemBrowser.Launcher = new RecordingLauncher();
            LocalNotifications.Service = new RecordingNotifications();
        });
        Assert.True(game.Record.FirstLogin);
        var page = UIController.Open<ProtocolPage>(UIPageId.Protocol)!;
        game.Seconds(0.5f);
        // Drops the request made by opening the page; the exact list below then holds only what
        // the tap on agree causes, the close first and the splash after it.
        game.Requests.Clear();
        // The check box is left alone on purpose: agreeing depends on the button only.
        game.Tap(page.btnOk);

        Assert.Contains(" ProtocolPage OnOkClick", logs.Messages);
        Assert.False(game.Record.FirstLogin);
        Assert.True(game.Record.AgreeProtocol);
        Assert.Equal(new[] { "-Protocol", "Splash" }, game.Requests);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(UIController.IsOpened(UIPageId.Protocol));
        // Saved: the record read back from the file holds the consent.
        Assert.True(RecordManager.Instance!.Flush());
        var saved = (RecordData?)IOHelper.GetData(Path.Combine(game.Host.DataFolder, "Save", "GameData.sav"), typeof(RecordData));
        Assert.True(saved!.AgreeProtocol);
        Assert.False(saved.FirstLogin);
    }
}
