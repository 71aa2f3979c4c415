/*
 * Runs real-name registration end to end: a ComplianceGame is built on the shared HTTPS server,
 * the register pane is opened, a name and ID are entered, and frames are stepped until the
 * expected pane shows. Tests that expect a request set the server's reply before registering.
 * Outcomes are then read from RealNameAuthManager, PlayerPrefs, the captured log and the server's
 * Received list. Much of that is reached through static members, so the collection attribute keeps
 * these tests from running in parallel with others of the same collection.
 */
using System.Diagnostics;
using Newtonsoft.Json.Linq;
using Zentrel.Compliance;
using Zentrel.Tests.Platform;
using Zentrel.Engine;

namespace Zentrel.Tests.Compliance;

/// <summary>The verification request against a real local HTTPS server, from the register pane to the stored identity.</summary>
[Collection(ProcessWide.Services)]
public class VerificationTests : IClassFixture<VerifyServer>
{
    const string Name = "王小明";
    /// <summary>
    /// Digits 7 to 14 of the number hold the birth date, here 1949-12-31, and the last place is a
    /// check character that may be X.
    /// </summary>
    const string Adult = "11010519491231002X";
    /// <summary>
    /// A Wednesday afternoon, eight days before the adult's birthday that year, so the age is 2026
    /// - 1949 - 1 = 76 and not 77.
    /// </summary>
    static readonly DateTime SchoolDay = new(2026, 12, 23, 15, 0, 0);

    readonly VerifyServer server;

    public VerificationTests(VerifyServer server)
    {
        // xUnit builds this class anew for each test but shares the fixture, so requests left by
        // the previous test must be cleared or the counts below would be wrong. The lock is there
        // because the server fills the list from its own threads.
        this.server = server;
        lock (server.Received) server.Received.Clear();
    }

    /// <summary>
    /// Gives every request the same reply until it is set again. A null text stands for a reply
    /// that never comes, which the timeout test relies on.
    /// </summary>
    void Answer(int status, string? text) => server.Respond = (_, _) => Task.FromResult((status, text));

    /// <summary>
    /// Builds the game before opening the pane, because OpenPane is static and acts on the game
    /// that is running. The prepare callback receives the game's folder, which lets a test write
    /// its own config. The caller disposes the result.
    /// </summary>
    ComplianceGame RegisterPaneOpen(Action<string>? prepare = null, PlatformTarget target = PlatformTarget.Desktop)
    {
        var game = new ComplianceGame(SchoolDay, server, target, prepare);
        RealNameAuthManager.OpenPane(RealNameAuthPaneId.Register);
        return game;
    }

    /// <summary>
    /// Code 1 counts as success both as a number and as the string "1". A missing data field is
    /// stored as an empty player id, and a numeric one as its text, so 42 becomes "42".
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":1,\"data\":\"p-42\"}", "p-42")]
    [InlineData(200, "{\"code\":\"1\",\"data\":\"p-43\"}", "p-43")]
    [InlineData(200, "{\"code\":1}", "")]
    [InlineData(200, "{\"code\":1,\"data\":42}", "42")]
    public void Success_StoresTheIdentity_AndShowsTheSuccessPane(int status, string answer, string playerId)
    {
        Answer(status, answer);
        using var game = RegisterPaneOpen();
        game.Register(Name, Adult);
        // The notice must be up before any frame has run; the answer is only taken in by the
        // frames stepped next.
        Assert.True(game.Waiting);
        Assert.True(game.FramesUntil(() => game.Pane == RealNameAuthPaneId.RegisterSucc));
        Assert.False(game.Waiting);

        Assert.True(RealNameAuthManager.IsRealNameAuthed);
        Assert.Equal(Name, RealNameAuthManager.RealNameAuthRealName);
        Assert.Equal(Adult, RealNameAuthManager.RealNameAuthIDCard);
        Assert.Equal(playerId, RealNameAuthManager.RealNameAuthPlayerId);
        Assert.Equal(76, RealNameAuthManager.RealNameAuthAge);
        Assert.True(RealNameAuthManager.RealNameAuthIsAdult);

        // An adult continues into the game, on a school day too.
        game.Press(game.Canvas!.registerSucc_btnContinuePlay);
        Assert.Null(game.Pane);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Only the integer 1 or the exact string "1" passes: 1.0, true and "1 " are all refused and
    /// logged as code 0. The HTTP status is judged before the body, so a 500 fails even when it
    /// carries code 1. Rows with an empty log line check the pane and the storage but not the
    /// message.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":0,\"data\":\"p\"}", " RealNameAuthManager OnRealNameCertifyRespon fail code : 0")]
    [InlineData(200, "{\"code\":1012}", " RealNameAuthManager OnRealNameCertifyRespon fail code : 1012")]
    [InlineData(200, "{\"code\":1.5}", " RealNameAuthManager OnRealNameCertifyRespon fail code : 0")]
    [InlineData(200, "{\"code\":1.0}", " RealNameAuthManager OnRealNameCertifyRespon fail code : 0")]
    [InlineData(200, "{\"code\":true}", " RealNameAuthManager OnRealNameCertifyRespon fail code : 0")]
    [InlineData(200, "{\"code\":\"1 \"}", " RealNameAuthManager OnRealNameCertifyRespon fail code : 0")]
    [InlineData(200, "{\"data\":\"p\"}", " RealNameAuthManager OnRealNameCertifyRespon fail code : 0")]
    [InlineData(200, "{\"code\":1", "")]        // invalid JSON
    [InlineData(200, "{\"code\":1} x", "")]     // text after the object
    [InlineData(200, "[{\"code\":1}]", "")]     // a JSON array
    [InlineData(200, "\"ok\"", "")]
    [InlineData(500, "{\"code\":1}", "RealNameAuthManager RealNameCertify error : HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "", "RealNameAuthManager RealNameCertify error : HTTP/1.1 404 Not Found")]
    public void EveryOtherAnswer_ShowsTheFailPane_AndStoresNothing(int status, string answer, string logLine)
    {
        Answer(status, answer);
        using var game = RegisterPaneOpen();
        game.Register(Name, Adult);
        Assert.True(game.FramesUntil(() => game.Pane == RealNameAuthPaneId.RegisterFail));
        Assert.False(game.Waiting);
        Assert.False(RealNameAuthManager.IsRealNameAuthed);
        Assert.Equal(0, PlayerPrefs.GetInt("IsRealNameAuthed"));
        Assert.False(PlayerPrefs.HasKey("RealNameAuthRealName"));
        if (logLine.Length > 0) Assert.Contains(logLine, game.Logs.Messages);

        // Try again brings the register pane back with this attempt's input.
        game.Press(game.Canvas!.registerFail_btnTryAgain);
        Assert.Equal(RealNameAuthPaneId.Register, game.Pane);
        Assert.Equal(Name, game.Canvas.register_inputFieldName.Value);
        Assert.Equal(Adult, game.Canvas.register_inputFieldID.Value);
    }

    [Fact]
    public void TheRequest_IsTheCompactBody_WithTheHeaders_AndNothingPersonalIsWrittenOrLogged()
    {
        // The reply echoes the name and the ID on purpose, so that logging it unmasked would fail
        // the checks at the end.
        Answer(200, "{\"code\":1,\"data\":\"p-7\",\"echo\":\"王小明 11010519491231002X\"}");
        // The device handlers: the emulated host writes its analytics calls to HostEvents.jsonl.
        using var game = RegisterPaneOpen(target: PlatformTarget.Device);
        game.Register(Name, Adult);
        Assert.True(game.FramesUntil(() => game.Pane == RealNameAuthPaneId.RegisterSucc));

        var request = Assert.Single(server.Received);
        Assert.Equal("application/json;charset=utf-8", request.ContentType);
        Assert.Equal("application/json", request.Accept);
        var body = JObject.Parse(request.Body);
        // JObject keeps properties in document order, so this fixes the order of the fields as
        // well as their names.
        Assert.Equal(new[] { "appKey", "name", "idNum", "ai", "userId" }, body.Properties().Select(p => p.Name));
        Assert.Equal("zt-web-7f3c29a1e54b4d08", (string?)body["appKey"]);
        Assert.Equal(Name, (string?)body["name"]);
        Assert.Equal(Adult, (string?)body["idNum"]);
        Assert.Matches("^[0-9a-f]{32}$", (string?)body["ai"]);
        Assert.Equal("0", (string?)body["userId"]);
        Assert.DoesNotContain(" ", request.Body.Replace(Name, ""));

        // The answer is logged with what echoed the player's identity masked; the files hold neither in the clear.
        Assert.Contains(" RealNameAuthManager RealNameCertify succ jObject : {\"code\":1,\"data\":\"p-7\",\"echo\":\"***\"}", game.Logs.Messages);
        // Forces at least one analytics line to be written; without it the search below could pass
        // on an empty event file.
        AnalyticsManager.CustomEvent("RealNameRegistered");
        Assert.NotEmpty(game.Platform.HostEventLines());
        var everything = string.Join("\n", game.Logs.Messages) + game.AllDataText();
        Assert.DoesNotContain(Name, everything);
        // Case is ignored so that an ID written with a lower-case x is found too.
        Assert.DoesNotContain(Adult, everything, StringComparison.OrdinalIgnoreCase);
        // The first 14 digits alone already reveal the birth date, so a partly masked ID fails as
        // well.
        Assert.DoesNotContain("11010519491231", everything);
        Assert.True(File.Exists(game.Platform.DataFile("prefs.json")));
    }

    [Fact]
    public void AServerThatNeverAnswers_HidesTheWaitingNotice_AndNeverBlocksAFrame()
    {
        Answer(200, null);
        using var game = RegisterPaneOpen();
        game.Register(Name, Adult);
        Assert.True(game.Waiting);
        // Waits in real time without stepping frames, since the server receives the request on its
        // own side.
        Assert.True(SpinWait.SpinUntil(() => server.Received.Count == 1, TimeSpan.FromSeconds(10)));
        var slowest = TimeSpan.Zero;
        // Steps single frames until the notice goes, timing each one. The cap of 420 keeps a
        // notice that never goes from looping for ever; the assertion after the loop then fails.
        for (int i = 0; i < 420 && game.Waiting; i++)
        {
            var watch = Stopwatch.StartNew();
            game.Host.Frames(1);
            slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
        }
        Assert.False(game.Waiting);
        Assert.InRange(game.Canvas!.loadingShowStartTime, 0f, 1f);
        Assert.Equal(RealNameAuthPaneId.Register, game.Pane);
        Assert.True(slowest < TimeSpan.FromMilliseconds(500), $"slowest frame {slowest.TotalMilliseconds:0} ms");
        // Still one request: the timeout does not send it again.
        Assert.Single(server.Received);

        // The player may press register again while the first request is still out.
        game.Press(game.Canvas.register_btnRegister);
        Assert.True(game.Waiting);
    }

    [Fact]
    public void TwoRequestsInFlight_TheAnswerThatArrivesLastDecides()
    {
        // The first request answers success late, the second at once: the first one's identity is stored.
        var release = new TaskCompletionSource();
        // The index n is 0 for the first request, which is held until release completes, while
        // later ones are answered at once. It also goes into the player id, so "p-0" shows whose
        // answer was stored.
        server.Respond = async (n, _) =>
        {
            if (n == 0) await release.Task;
            return (200, "{\"code\":1,\"data\":\"p-" + n + "\"}");
        };
        using var game = RegisterPaneOpen();
        game.Register(Name, Adult);
        Assert.True(game.FramesUntil(() => server.Received.Count == 1));
        // The notice covers the pane until it times out; then the player registers again.
        Assert.True(game.FramesUntil(() => !game.Waiting));
        // This ID gives a birth date of 2015-07-26, so the player is 11 on the test day and not an
        // adult.
        game.Register("李四", "110105201507260017");
        Assert.True(game.FramesUntil(() => game.Pane == RealNameAuthPaneId.RegisterSucc));
        Assert.Equal("李四", RealNameAuthManager.RealNameAuthRealName);
        Assert.False(RealNameAuthManager.RealNameAuthIsAdult);

        // Leaves the success pane first; otherwise the wait after the release would be met at once
        // by the second answer's pane, before the late one arrived.
        RealNameAuthManager.OpenPane(RealNameAuthPaneId.Register);
        release.SetResult();
        Assert.True(game.FramesUntil(() => game.Pane == RealNameAuthPaneId.RegisterSucc));
        Assert.Equal(Name, RealNameAuthManager.RealNameAuthRealName);
        Assert.Equal(Adult, RealNameAuthManager.RealNameAuthIDCard);
        Assert.Equal("p-0", RealNameAuthManager.RealNameAuthPlayerId);
        Assert.True(RealNameAuthManager.RealNameAuthIsAdult);
    }

    /// <summary>
    /// A refused address must end in the fail pane with an error naming both the setting and its
    /// file, and nothing may reach the server.
    /// </summary>
    [Theory]
    [InlineData("http://verify.example.com", "plain http address")]
    [InlineData("ftp://127.0.0.1", "is not a web address")]
    public void AnAddressThatIsNotHttps_IsRefused_NamingTheSetting(string address, string problem)
    {
        using var game = RegisterPaneOpen(folder => server.WriteConfig(folder, address: address));
        game.Register(Name, Adult);
        Assert.True(game.FramesUntil(() => game.Pane == RealNameAuthPaneId.RegisterFail));
        Assert.Contains(game.Logs.Of(LogType.Error), m => m.Contains("'RealNameVerifyServer'") && m.Contains("config.json") && m.Contains(problem));
        Assert.Empty(server.Received);
    }

    [Fact]
    public void ACertificateThatIsNotPinned_IsNotTrusted()
    {
        // The address stays right and only the pin differs, so the failure comes from the TLS
        // handshake, before any request is received.
        using var game = RegisterPaneOpen(folder => server.WriteConfig(folder, pin: new string('A', 64)));
        game.Register(Name, Adult);
        Assert.True(game.FramesUntil(() => game.Pane == RealNameAuthPaneId.RegisterFail));
        Assert.Contains(game.Logs.Of(LogType.Error), m => m.StartsWith("RealNameAuthManager RealNameCertify error : The SSL connection could not be established", StringComparison.Ordinal));
        Assert.Empty(server.Received);
    }

    [Fact]
    public void InvalidInput_ShowsTheWarnings_AndSendsNothing()
    {
        using var game = RegisterPaneOpen();
        var c = game.Canvas!;
        game.Register("   ", "11010519491231002");
        Assert.True(c.register_textWarningName.ActiveSelf);
        Assert.True(c.register_textWarningID.ActiveSelf);
        // A valid name with the same 17-character ID clears the name warning alone, so both fields
        // are judged afresh on each attempt.
        game.Register(Name, "11010519491231002");
        Assert.False(c.register_textWarningName.ActiveSelf);
        Assert.True(c.register_textWarningID.ActiveSelf);
        // Half a second of frames gives a request sent by mistake time to show before the list is
        // checked.
        game.Host.Seconds(0.5f);
        Assert.False(game.Waiting);
        Assert.Empty(server.Received);

        // Opening the pane again must clear warnings left by the last attempt.
        RealNameAuthManager.OpenPane(RealNameAuthPaneId.Register);
        Assert.False(c.register_textWarningName.ActiveSelf);
        Assert.False(c.register_textWarningID.ActiveSelf);
    }
}
