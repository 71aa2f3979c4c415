/*
 * Opens the real-name panes in a running game and presses their buttons, checking which pane
 * follows, which buttons it offers and whether game time is paused. Answers of the verification
 * service are passed directly to RealNameAuthManager.OnRealNameCertifyRespon, so no test here
 * needs a server. One canvas holds the panes, so a reference taken once stays usable while the
 * manager switches between them. The game's clock is fixed by the test, because the day and hour
 * decide whether a minor may go on.
 */
using Newtonsoft.Json.Linq;
using Zentrel.Compliance;
using Zentrel.Tests.Platform;
using Zentrel.Engine;

namespace Zentrel.Tests.Compliance;

/// <summary>The real-name panes driven through the pointer: what each pane offers and what it remembers.</summary>
[Collection(ProcessWide.Services)]
public class PaneTests
{
    /// <summary>
    /// A Wednesday afternoon, outside the hours open to minors, so a minor who tries to continue is
    /// blocked.
    /// </summary>
    static readonly DateTime SchoolDay = new(2026, 12, 23, 15, 0, 0);

    [Fact]
    public void RegisterPane_OffersContinueFromInfo_AndOnlyQuitFromTheTimeLimit()
    {
        using var game = new ComplianceGame(SchoolDay);
        RealNameAuthManager.OpenPane(RealNameAuthPaneId.Register);
        var c = game.Canvas!;
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(c.register_btnContinuePlay.GameObject.ActiveSelf); // a first registration: complete it or quit
        Assert.True(c.register_btnExit.GameObject.ActiveSelf);

        // The register pane's buttons depend on where it was opened from: coming from the info
        // pane the player may go back to playing, coming from the time limit only quitting is
        // left. Visiting info first also shows that its choice does not linger.
        RealNameAuthManager.ShowRealNameAuthInfo();
        game.Press(c.info_btnRenewInfo);
        Assert.Equal(RealNameAuthPaneId.Register, game.Pane);
        Assert.True(c.register_btnContinuePlay.GameObject.ActiveSelf);
        Assert.False(c.register_btnExit.GameObject.ActiveSelf);

        RealNameAuthManager.OpenPane(RealNameAuthPaneId.TimeLimit);
        game.Press(c.timeLimit_btnRenewInfo);
        Assert.Equal(RealNameAuthPaneId.Register, game.Pane);
        Assert.False(c.register_btnContinuePlay.GameObject.ActiveSelf);
        Assert.True(c.register_btnExit.GameObject.ActiveSelf);

        game.Press(c.register_btnExit);
        Assert.True(game.Host.Engine.QuitRequested);
    }

    [Fact]
    public void InfoAfterAFailedAttempt_ForgetsTheInput_WhileTryAgainKeepsIt()
    {
        using var game = new ComplianceGame(SchoolDay);
        RealNameAuthManager.OpenPane(RealNameAuthPaneId.Register);
        var c = game.Canvas!;
        game.Type(c.register_inputFieldName, "张三");
        game.Type(c.register_inputFieldID, "11010519491231002x");
        // The answer is delivered without pressing the pane's own submit button, so the typed
        // values are copied into the canvas by hand; trying again has to bring them back.
        c.inputRealName = c.register_inputFieldName.Value;
        c.inputIDCard = c.register_inputFieldID.Value;
        // Code 5 is a refusal, although the transfer itself succeeded, and leads to the failure
        // pane.
        RealNameAuthManager.OnRealNameCertifyRespon(RealNameTransferResult.Success, JObject.Parse("{\"code\":5}"), "张三", "11010519491231002x");
        game.Press(c.registerFail_btnTryAgain);
        Assert.Equal("张三", c.register_inputFieldName.Value); // typed Chinese, kept
        Assert.Equal("11010519491231002x", c.register_inputFieldID.Value);

        RealNameAuthManager.ShowRealNameAuthInfo();
        game.Press(c.info_btnRenewInfo);
        Assert.Equal("", c.register_inputFieldName.Value);
        Assert.Equal("", c.register_inputFieldID.Value);
    }

    [Fact]
    public void ContinueOnSuccess_ForAMinorOnASchoolDay_SwitchesToTheTimeLimit()
    {
        using var game = new ComplianceGame(SchoolDay);
        // Born 2015-07-26, so 11 on 2026-12-23. Registration succeeds, but continuing runs the
        // time check, which replaces the success pane with the time limit.
        RealNameAuthManager.OnRealNameCertifyRespon(RealNameTransferResult.Success, JObject.Parse("{\"code\":1,\"data\":\"p\"}"), "李雷", "110105201507260017");
        var c = game.Canvas!;
        game.Press(c.registerSucc_btnContinuePlay);
        Assert.Equal(RealNameAuthPaneId.TimeLimit, game.Pane);
        Assert.Equal("根据国家要求，您的实名信息为11岁，当前时段不允许进入游戏。", c.timeLimit_textTip.Value);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void ContinueOnInfo_ForAnUnregisteredPlayerOnASchoolDay_MeetsTheTimeLimitWithAge0()
    {
        using var game = new ComplianceGame(SchoolDay);
        RealNameAuthManager.ShowRealNameAuthInfo();
        var c = game.Canvas!;
        Assert.Equal("", c.info_textName.Value);
        // Without a registration the age reads 0, and the time check treats the player as a minor.
        Assert.Equal("0", c.info_textAge.Value);
        game.Press(c.info_btnContinuePlay);
        Assert.Equal(RealNameAuthPaneId.TimeLimit, game.Pane);
        Assert.Equal("根据国家要求，您的实名信息为0岁，当前时段不允许进入游戏。", c.timeLimit_textTip.Value);

        // Friday 20:30: the same press lets the player in.
        game.Host.Clock.Now = new DateTime(2026, 12, 25, 20, 30, 0);
        // Only the clock has changed: Friday 20:30 lies within the open hour, so the pane closes
        // and time runs again.
        RealNameAuthManager.ShowRealNameAuthInfo();
        game.Press(c.info_btnContinuePlay);
        Assert.Null(game.Pane);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void InfoPane_ShowsTheMaskedIdentity()
    {
        using var game = new ComplianceGame(SchoolDay);
        // An accepting answer without data still registers the player; only the player id is
        // missing from it.
        RealNameAuthManager.OnRealNameCertifyRespon(RealNameTransferResult.Success, JObject.Parse("{\"code\":1}"), "欧阳娜娜", "11010519491231002X");
        RealNameAuthManager.ShowRealNameAuthInfo();
        var c = game.Canvas!;
        Assert.Equal("欧***", c.info_textName.Value);
        Assert.Equal("1101**********002X", c.info_textIDCard.Value);
        Assert.Equal("76", c.info_textAge.Value);
    }

    [Fact]
    public void WithTheHostsSwitchOff_NoPaneEverOpens()
    {
        // The switch is written into the data folder before the game starts, so it already holds
        // when the first pane is requested.
        using var game = new ComplianceGame(SchoolDay, target: PlatformTarget.Device,
            prepare: folder => File.WriteAllText(Path.Combine(folder, "RemoteConfig.json"), "{\"real_name_certification_switch\": false}"));
        RealNameAuthManager.OpenPane(RealNameAuthPaneId.Register);
        // Opening a pane normally pauses the game. With the switch off the check still reports the
        // block, yet no canvas may be made and the time scale must stay at 1.
        Assert.True(RealNameAuthManager.CheckTimeLimit()); // blocked, but nothing is shown
        Assert.False(RealNameAuthManager.ShowRealNameAuthCanvas());
        Assert.Null(game.Canvas);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AgeRatingNotice_ShowsTheAuthoredText_PausesAndGoesAway()
    {
        using var game = new ComplianceGame(SchoolDay);
        var notice = RealNameAuthManager.ShowCADPACanvas();
        Assert.StartsWith("本游戏适合8周岁以上的用户。", notice.infoText.Value);
        Assert.Equal(0f, Time.TimeScale);
        game.Host.Frames(1);
        game.Press(notice.btnOK);
        Assert.Equal(1f, Time.TimeScale);
        // The notice is hidden at once but destroyed later, so the object still exists here and is
        // gone by 2.1 seconds after the press.
        Assert.False(notice.GameObject.ActiveSelf);
        game.Host.Seconds(2.1f);
        Assert.True(notice.IsDestroyed);
    }
}
