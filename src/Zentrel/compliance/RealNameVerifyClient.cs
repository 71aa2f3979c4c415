using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Zentrel.Engine;

namespace Zentrel.Compliance;

/// <summary>How a verification transfer ended.</summary>
public enum RealNameTransferResult : byte
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}

/// <summary>A finished transfer: how it ended, the answer's text (on success) and the error text (otherwise).</summary>
public readonly record struct RealNameTransfer(RealNameTransferResult Result, string Text, string Error);

/// <summary>
/// Where the verification service is and what the game trusts there. The address is "RealNameVerifyServer" in
/// content/PlatformSettings.json, overridden by the same member of config.json in the data folder; config.json may
/// also pin one certificate by its SHA-256 fingerprint ("RealNameVerifyCertificateSha256") for a service whose
/// certificate no authority signed (the stand-in service in tools/). Only https is used, plain http only on this
/// computer's loopback address.
/// </summary>
public sealed record RealNameVerifySettings(Uri? Server, string Source, string? PinnedSha256, TimeSpan Timeout, string? Refusal)
{
    public const string ServerMember = "RealNameVerifyServer";
    public const string PinMember = "RealNameVerifyCertificateSha256";
    public const string ConfigFileName = "config.json";

    /// <summary>The settings now: the content value, then config.json in <paramref name="dataFolder"/> (read on every call, so a changed file counts at the next request).</summary>
    public static RealNameVerifySettings Resolve(PlatformSettings platform, string dataFolder)
    {
        string address = platform.RealNameVerifyServer;
        string source = "content/PlatformSettings.json";
        string? pin = null;
        var config = Path.Combine(dataFolder, ConfigFileName);
        if (File.Exists(config))
        {
            try
            {
                var root = JObject.Parse(File.ReadAllText(config));
                if (StringMember(root, ServerMember, config) is { } fromConfig)
                {
                    address = fromConfig;
                    source = config;
                }
                if (StringMember(root, PinMember, config) is { } pinText)
                {
                    pin = NormalisePin(pinText);
                    if (pin == null) Log.Error($"{config}: field '{PinMember}': must be 64 hexadecimal digits (colons allowed); it is ignored");
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"{config} could not be read ({e.Message}); the real-name verification settings of the content are used");
            }
        }
        var timeout = TimeSpan.FromSeconds(platform.RealNameVerifyTimeoutSeconds);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("https" or "http"))
            return new(null, source, pin, timeout, $"the setting '{ServerMember}' in {source} is not a web address");
        if (uri.Scheme == "http" && !uri.IsLoopback)
            return new(null, source, pin, timeout, $"the setting '{ServerMember}' in {source} is a plain http address; only https is allowed (plain http only on a loopback address)");
        return new(uri, source, pin, timeout, null);
    }

    static string? StringMember(JObject root, string member, string file)
    {
        var token = root[member];
        if (token == null || token.Type == JTokenType.Null) return null;
        if (token.Type == JTokenType.String) return (string)token!;
        Log.Error($"{file}: field '{member}': must be a string; it is ignored");
        return null;
    }

    /// <summary>The fingerprint as 64 upper-case hexadecimal digits, or null when the text is not one.</summary>
    public static string? NormalisePin(string text)
    {
        var hex = text.Replace(":", "", StringComparison.Ordinal).Trim().ToUpperInvariant();
        return hex.Length == 64 && hex.All(Uri.IsHexDigit) ? hex : null;
    }
}

/// <summary>
/// The verification request over HTTPS with <see cref="HttpClient"/>. Certificates are validated as always; a pinned
/// fingerprint adds trust in exactly that one certificate and switches nothing off. Each request has a time-out and
/// the owner's cancellation, and ends in a <see cref="RealNameTransfer"/>, never an exception. The body is never
/// logged. Thread-safe; completions run on pool threads.
/// </summary>
public sealed class RealNameVerifyClient : IDisposable
{
    public const string VerifyPath = "/ostrel/api/v5/ios/antiaddiction/realname/verify";

    readonly object gate = new();
    HttpClient? client;
    string? clientPin;

    /// <summary>Posts <paramref name="body"/> (compact JSON) to the service of <paramref name="settings"/>.</summary>
    public async Task<RealNameTransfer> PostAsync(RealNameVerifySettings settings, string body, CancellationToken cancel)
    {
        if (settings.Server == null) return new(RealNameTransferResult.ConnectionError, "", "refused: " + settings.Refusal);
        var http = ClientFor(settings.PinnedSha256);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(settings.Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(settings.Server, VerifyPath));
            request.Headers.TryAddWithoutValidation("Accept", "application/json");
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new(RealNameTransferResult.ProtocolError, "", $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            try
            {
                var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                return new(RealNameTransferResult.Success, text, "");
            }
            catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or DecoderFallbackException)
            {
                return new(RealNameTransferResult.DataProcessingError, "", "the answer could not be read: " + e.Message);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new(RealNameTransferResult.ConnectionError, "", $"no answer within {settings.Timeout.TotalSeconds:0.#} s");
        }
        catch (OperationCanceledException)
        {
            return new(RealNameTransferResult.ConnectionError, "", "cancelled");
        }
        catch (HttpRequestException e)
        {
            return new(RealNameTransferResult.ConnectionError, "", Describe(e));
        }
    }

    static string Describe(HttpRequestException e)
    {
        var inner = e.InnerException;
        return inner != null ? $"{e.Message} ({inner.Message})" : e.Message;
    }

    HttpClient ClientFor(string? pin)
    {
        lock (gate)
        {
            if (client != null && clientPin == pin) return client;
            client?.Dispose();
            var handler = new SocketsHttpHandler
            {
                PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                AutomaticDecompression = DecompressionMethods.All,
                SslOptions = new SslClientAuthenticationOptions
                {
                    RemoteCertificateValidationCallback = (_, certificate, _, errors) => Trusted(certificate, errors, pin),
                },
            };
            // The time-out is per request (a linked token), so the client's own stays out of the way.
            client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
            clientPin = pin;
            return client;
        }
    }

    /// <summary>The normal verdict, or the one certificate the user pinned in config.json.</summary>
    public static bool Trusted(X509Certificate? certificate, SslPolicyErrors errors, string? pin)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (pin == null || certificate == null || errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable)) return false;
        return string.Equals(Fingerprint(certificate), pin, StringComparison.Ordinal);
    }

    /// <summary>SHA-256 of the certificate's DER bytes as 64 upper-case hexadecimal digits.</summary>
    public static string Fingerprint(X509Certificate certificate) => Convert.ToHexString(SHA256.HashData(certificate.GetRawCertData()));

    public void Dispose()
    {
        lock (gate)
        {
            client?.Dispose();
            client = null;
        }
    }
}
