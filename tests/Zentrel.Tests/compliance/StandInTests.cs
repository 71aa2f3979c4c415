using Newtonsoft.Json.Linq;
using Zentrel.Compliance;
using Zentrel.Tests.Platform;
using Zentrel.VerifyStandIn;

namespace Zentrel.Tests.Compliance;

/// <summary>The verification stand-in of tools/, over HTTPS on loopback, reached through the game's own client and pin.</summary>
[Collection(ProcessWide.Services)]
public class StandInTests
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so the address can be read only after StartAsync.
    /// The fingerprint of the new certificate goes into the settings as the pin, without which the
    /// client refuses the connection.
    /// </summary>
    static async Task<RealNameTransfer> Post(StandInOptions options, string body)
    {
        options.Port = 0;
        using var certificate = StandInServer.CreateCertificate();
        await using var app = StandInServer.Build(options, certificate);
        await app.StartAsync();
        var settings = new RealNameVerifySettings(new Uri(StandInServer.AddressOf(app)), "test", RealNameVerifyClient.Fingerprint(certificate), TimeSpan.FromSeconds(5), null);
        using var client = new RealNameVerifyClient();
        return await client.PostAsync(settings, body, CancellationToken.None);
    }

    [Theory]
    [InlineData("王小明", "11010519491231002X", 1)]
    [InlineData("王小明", "11010519491231002x", 1)]
    [InlineData("王小明", "110105194912310021", StandInServer.RefusedCode)] // wrong check character
    [InlineData("  ", "11010519491231002X", StandInServer.RefusedCode)]
    public async Task ItAnswersByTheGamesOwnChecks(string name, string idNum, int code)
    {
        var answer = await Post(new StandInOptions(), new JObject { ["appKey"] = "k", ["name"] = name, ["idNum"] = idNum, ["ai"] = "a", ["userId"] = "0" }.ToString());
        Assert.Equal(RealNameTransferResult.Success, answer.Result);
        var json = JObject.Parse(answer.Text);
        Assert.Equal(code, (int)json["code"]!);
        // An accepted identity gets an id of p and sixteen hexadecimal digits; refusals are judged
        // by their code alone.
        if (code == 1) Assert.Matches("^p[0-9a-f]{16}$", (string?)json["data"]);
    }

    [Fact]
    public async Task ItsSwitches_AnswerWithAnErrorStatus_OrWithTextThatIsNotJson()
    {
        var error = await Post(new StandInOptions { ErrorStatus = 503 }, "{}");
        Assert.Equal(RealNameTransferResult.ProtocolError, error.Result);
        Assert.Contains("503", error.Error);

        var broken = await Post(new StandInOptions { InvalidJson = true }, "{}");
        // The client reports a finished transfer as success without looking at the text, so
        // parsing errors are left to its caller.
        Assert.Equal(RealNameTransferResult.Success, broken.Result);
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JToken.Parse(broken.Text));
    }

    [Fact]
    public async Task WithoutThePin_ItsCertificateIsRefused()
    {
        using var certificate = StandInServer.CreateCertificate();
        await using var app = StandInServer.Build(new StandInOptions { Port = 0 }, certificate);
        await app.StartAsync();
        // The null stands where Post passes the fingerprint. The server is otherwise reached the
        // same way, and the refusal shows as a connection error because no HTTP answer is
        // received.
        var settings = new RealNameVerifySettings(new Uri(StandInServer.AddressOf(app)), "test", null, TimeSpan.FromSeconds(5), null);
        using var client = new RealNameVerifyClient();
        var answer = await client.PostAsync(settings, "{}", CancellationToken.None);
        Assert.Equal(RealNameTransferResult.ConnectionError, answer.Result);
    }
}
