using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;
using Zentrel.Compliance;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Tests.Platform;
using Zentrel.VerifyStandIn;

namespace Zentrel.Tests.Compliance;

static class ComplianceTestSetup
{
    // No test reaches the desktop's own keyring: the ones about the secret service bring a private bus.
    [ModuleInitializer]
    internal static void KeepTheUsersKeyringOutOfTests() => Environment.SetEnvironmentVariable(IdentityKeys.BusVariable, "none");
}

/// <summary>
/// A headless engine with the platform bound (desktop handlers unless told otherwise), the real-name manager
/// initialised and, when a server is given, config.json pointing at it with its certificate pinned.
/// </summary>
public sealed class ComplianceGame : IDisposable
{
    readonly string folder;

    public ComplianceGame(DateTime now, VerifyServer? server = null, PlatformTarget target = PlatformTarget.Desktop, Action<string>? prepare = null)
    {
        // The folder is filled before the engine starts: the preferences are read when it does.
        folder = Directory.CreateTempSubdirectory("zentrel-compliance-").FullName;
        server?.WriteConfig(folder);
        prepare?.Invoke(folder);
        Platform = new PlatformHarness(target, now, dataFolder: folder);
        try
        {
            AppManager.Init();
            RealNameAuthManager.Init();
            Host.Frames(1);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A copy of the data folder as it is now (the host removes its own folder when it ends).</summary>
    public string KeepDataFolder()
    {
        var copy = Directory.CreateTempSubdirectory("zentrel-kept-").FullName;
        foreach (var file in Directory.GetFiles(Host.DataFolder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    public PlatformHarness Platform { get; }
    public HeadlessHost Host => Platform.Host;
    public LogCapture Logs => Platform.Logs;
    public RealNameAuthCanvas? Canvas => RealNameAuthManager.realNameAuthCanvas;
    public RealNameAuthPaneId? Pane => Canvas is { GameObject.ActiveSelf: true } c ? c.CurrentPane : null;
    public bool Waiting => Canvas?.waitingTip.ActiveSelf == true;

    /// <summary>A player's press on a button, through the pointer.</summary>
    public void Press(Component button) => Host.Tap(button.GetComponent<RectTransform>()!.ScreenPosition);

    /// <summary>Focuses the field with a press, clears it and types <paramref name="text"/> as the keyboard would.</summary>
    public void Type(InputField field, string text)
    {
        Press(field);
        field.Value = "";
        Host.Engine.Input.InjectText(text);
        Host.Frames(1);
    }

    /// <summary>Types both fields and presses register.</summary>
    public void Register(string name, string idCard)
    {
        var c = Canvas!;
        Type(c.register_inputFieldName, name);
        Type(c.register_inputFieldID, idCard);
        Press(c.register_btnRegister);
    }

    /// <summary>Steps frames (1/60 s of game time each, a little wall time between) until the condition holds; false after 10 s of wall time.</summary>
    public bool FramesUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > wallSeconds) return false;
            Host.Frames(1);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Every file in the data folder, as text.</summary>
    public string AllDataText() => string.Join("\n",
        Directory.GetFiles(Host.DataFolder, "*", SearchOption.AllDirectories).Select(f => System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(f))));

    public void Dispose()
    {
        Platform.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>What the verification server received.</summary>
public sealed record ReceivedRequest(string Body, string ContentType, string Accept);

/// <summary>
/// A real Kestrel HTTPS server on 127.0.0.1 with a self-signed certificate made for the test run; the game trusts it
/// only through the pinned fingerprint in config.json. <see cref="Respond"/> decides each answer.
/// </summary>
public sealed class VerifyServer : IAsyncLifetime
{
    WebApplication? app;

    public X509Certificate2 Certificate { get; } = StandInServer.CreateCertificate();
    public string Address { get; private set; } = "";
    public string Fingerprint => RealNameVerifyClient.Fingerprint(Certificate);
    public List<ReceivedRequest> Received { get; } = new();

    /// <summary>Request number (from 0) and body to answer: status, text (null: wait until the client gives up).</summary>
    public Func<int, string, Task<(int Status, string? Text)>> Respond { get; set; } = (_, _) => Task.FromResult((200, (string?)"{\"code\":1,\"data\":\"p1\"}"));

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0, l => l.UseHttps(Certificate)));
        app = builder.Build();
        app.MapPost(RealNameVerifyClient.VerifyPath, async (HttpContext context) =>
        {
            var body = await new StreamReader(context.Request.Body).ReadToEndAsync();
            int number;
            lock (Received)
            {
                number = Received.Count;
                Received.Add(new ReceivedRequest(body, context.Request.ContentType ?? "", context.Request.Headers.Accept.ToString()));
            }
            var (status, text) = await Respond(number, body);
            if (text == null)
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(_ => { });
                return;
            }
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(text);
        });
        await app.StartAsync();
        Address = StandInServer.AddressOf(app);
    }

    /// <summary>config.json in <paramref name="dataFolder"/> pointing at this server with its certificate pinned.</summary>
    public void WriteConfig(string dataFolder, string? pin = null, string? address = null) =>
        File.WriteAllText(Path.Combine(dataFolder, "config.json"), new JObject
        {
            [RealNameVerifySettings.ServerMember] = address ?? Address,
            [RealNameVerifySettings.PinMember] = pin ?? Fingerprint,
        }.ToString());

    public async Task DisposeAsync()
    {
        if (app != null) await app.DisposeAsync();
        Certificate.Dispose();
    }
}
