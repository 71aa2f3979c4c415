using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zentrel.Compliance;

namespace Zentrel.VerifyStandIn;

/// <summary>How the stand-in answers: normally, slowly, with an error status or with text that is not JSON.</summary>
public sealed class StandInOptions
{
    /// <summary>Port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; } = 5443;

    /// <summary>Seconds to wait before answering.</summary>
    public double SlowSeconds { get; set; }

    /// <summary>Answer with this HTTP status instead (0: answer normally).</summary>
    public int ErrorStatus { get; set; }

    /// <summary>Answer with text that is not JSON.</summary>
    public bool InvalidJson { get; set; }
}

/// <summary>
/// The publisher's real-name verification service as this desktop needs it: HTTPS on loopback only, the one POST path,
/// "code" 1 and a player id for a name and number that pass the game's own checks, code 1012 otherwise. The body
/// holds personal data: it is read, answered and forgotten, never logged.
/// </summary>
public static class StandInServer
{
    public const int RefusedCode = 1012;

    public static WebApplication Build(StandInOptions options, X509Certificate2 certificate, Action<string>? log = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port, l => l.UseHttps(certificate)));
        var app = builder.Build();
        app.MapPost(RealNameVerifyClient.VerifyPath, async (HttpContext context) =>
        {
            if (options.SlowSeconds > 0) await Task.Delay(TimeSpan.FromSeconds(options.SlowSeconds), context.RequestAborted);
            if (options.ErrorStatus != 0)
            {
                log?.Invoke($"verify: answered HTTP {options.ErrorStatus}");
                return Results.StatusCode(options.ErrorStatus);
            }
            if (options.InvalidJson)
            {
                log?.Invoke("verify: answered text that is not JSON");
                return Results.Text("{\"code\": 1, \"data\": ", "application/json");
            }
            var (code, data) = await Answer(context.Request);
            log?.Invoke($"verify: answered code {code}");
            return Results.Json(code == 1 ? new { code, msg = "success", data } : new { code, msg = "identity not verified", data = "" });
        });
        return app;
    }

    /// <summary>The address the app listens on, once started ("https://127.0.0.1:PORT").</summary>
    public static string AddressOf(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

    static async Task<(int Code, string Data)> Answer(HttpRequest request)
    {
        try
        {
            using var json = await JsonDocument.ParseAsync(request.Body);
            var root = json.RootElement;
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            string idNum = root.TryGetProperty("idNum", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
            if (!RealNameAuthManager.IsRealNameValid(name) || !RealNameAuthManager.IsIDValid(idNum)) return (RefusedCode, "");
            // A stable player id per person that reveals nothing of the number.
            var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("stand-in:" + idNum.ToUpperInvariant())))[..16].ToLowerInvariant();
            return (1, "p" + id);
        }
        catch (JsonException)
        {
            return (RefusedCode, "");
        }
    }

    /// <summary>A self-signed certificate for localhost, 127.0.0.1 and ::1, valid for a year.</summary>
    public static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Zentrel verification stand-in", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        var now = DateTimeOffset.UtcNow;
        using var made = request.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(1));
        // Through PFX bytes so the private key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    /// <summary>The certificate kept in <paramref name="path"/> (PFX, owner-only), made there when missing or expired.</summary>
    public static X509Certificate2 LoadOrCreateCertificate(string path)
    {
        if (File.Exists(path))
        {
            var kept = X509CertificateLoader.LoadPkcs12FromFile(path, null);
            if (kept.NotAfter > DateTime.Now.AddDays(1)) return kept;
            kept.Dispose();
        }
        var certificate = CreateCertificate();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, options)) file.Write(certificate.Export(X509ContentType.Pfx));
        return certificate;
    }
}
