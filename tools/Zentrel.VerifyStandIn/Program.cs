/*
 * Runs a local HTTPS server that answers the game's verification requests until it is shut down.
 * The options are parsed first, then the certificate is loaded or created, and the server is built
 * from both and started. Only then are the address and certificate fingerprint printed, as config
 * members to paste into the game.
 */
using System.Globalization;
using Zentrel.Compliance;
using Zentrel.VerifyStandIn;

// Stand-in for the publisher's real-name verification service, for playing the registration on this desktop.
// Usage: dotnet run --project tools/Zentrel.VerifyStandIn -- [--port N] [--slow SECONDS] [--error STATUS] [--invalid-json] [--cert FILE]
var options = new StandInOptions();
// An empty XDG_DATA_HOME counts as unset and falls back to .local/share in the user's home. --cert
// replaces the whole path.
string certPath = Path.Combine(
    Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share"),
    "Zentrel-VerifyStandIn", "stand-in.pfx");
for (int i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value isn't read as an option next: for "--port 6000",
    // i goes from 0 to 1 and the loop resumes at 2. When no value follows, i stays put and the
    // message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--port": options.Port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--slow": options.SlowSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--error": options.ErrorStatus = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--invalid-json": options.InvalidJson = true; break;
            case "--cert": certPath = Next(); break;
            case "--help":
                Console.WriteLine("usage: Zentrel.VerifyStandIn [--port N] [--slow SECONDS] [--error STATUS] [--invalid-json] [--cert FILE]");
                return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine("Zentrel.VerifyStandIn: " + e.Message);
        // Bad usage exits with 2, before any certificate is made or port opened.
        return 2;
    }
}

using var certificate = StandInServer.LoadOrCreateCertificate(certPath);
await using var app = StandInServer.Build(options, certificate, Console.WriteLine);
await app.StartAsync();
// Read after StartAsync, because with port 0 the real port is known only once the server is bound.
var address = StandInServer.AddressOf(app);
Console.WriteLine($"Verification stand-in on {address}{RealNameVerifyClient.VerifyPath}");
Console.WriteLine($"Certificate {certPath}, SHA-256 {RealNameVerifyClient.Fingerprint(certificate)}");
Console.WriteLine("Point the game at it with these members in config.json in the game's data folder:");
Console.WriteLine($"  \"{RealNameVerifySettings.ServerMember}\": \"{address}\",");
// The pin stays the same between runs while the same certificate file is reused; a newly made
// certificate needs a new pin here.
Console.WriteLine($"  \"{RealNameVerifySettings.PinMember}\": \"{RealNameVerifyClient.Fingerprint(certificate)}\"");
await app.WaitForShutdownAsync();
return 0;
