/*
 * Checks that a save can be read with openssl and jq alone. The test saves a record through the
 * fixture's manager, deciphers the file with one tool, pipes the plain text into the other and
 * compares both results with what the record was given and with the fixture's own reading. The
 * attribute looks the tools up on the PATH to decide whether the test is skipped, and Run starts
 * them through the same lookup, so a tool that Run is given must also be named in the attribute.
 */
using System.Diagnostics;
using System.Text;
using Newtonsoft.Json.Linq;

namespace Zentrel.Tests.Progress;

/// <summary>A fact that is skipped when one of the named command-line tools is not on the PATH.</summary>
public sealed class NeedsToolsFactAttribute : FactAttribute
{
    public NeedsToolsFactAttribute(params string[] tools)
    {
        var missing = tools.Where(t => FindOnPath(t) == null).ToArray();
        // Skip stays null when nothing is missing, which lets xUnit run the test; with jq alone
        // absent it reads "needs jq on the PATH".
        if (missing.Length > 0) Skip = "needs " + string.Join(" and ", missing) + " on the PATH";
    }

    internal static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>The save file is plain AES-256-ECB and JSON: stock tools read it without any of the game's code.</summary>
public sealed class StandardFormatTests : IDisposable
{
    readonly SaveFixture game = new();

    public void Dispose() => game.Dispose();

    [NeedsToolsFact("openssl", "jq")]
    public void OpensslDeciphersTheSaveFileAndJqReadsIt()
    {
        var manager = game.StartManager();
        manager.Record.AddCoin(2600);
        manager.Record.LevelRecords[4] = new() { Stars = 2, Length = 18.5f, CompleteTimes = 3 };
        // Save hands the bytes to a background writer, so Flush has to finish before openssl opens
        // the file.
        Assert.True(manager.Save() && manager.Flush());

        // openssl takes the raw key as hex digits, two for each UTF-8 byte of the key.
        string hexKey = Convert.ToHexString(Encoding.UTF8.GetBytes(game.Key));
        string plain = Run("openssl", ["enc", "-d", "-aes-256-ecb", "-K", hexKey, "-base64", "-A", "-in", game.SavePath], null);
        string summary = Run("jq", ["-c", "[.CoinCount, .GetCoinCount, .CurCarModelIndex, .CarUnlockStateDict[\"0\"], .LevelRecords[\"4\"].Stars, .LevelRecords[\"4\"].Length]"], plain);

        Assert.Equal("[2600,2600,-2,true,2,18.5]", summary.Trim());
        Assert.Equal(JObject.Parse(plain), game.ReadSave());
    }

    static string Run(string tool, string[] arguments, string? input)
    {
        var info = new ProcessStartInfo(NeedsToolsFactAttribute.FindOnPath(tool)!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read in the background while stdout is drained below; a tool that filled an unread
        // stderr pipe would block and never end its output.
        var stderr = process.StandardError.ReadToEndAsync();
        if (input != null) process.StandardInput.Write(input);
        // Closing gives the tool its end of input; without it jq would wait for more.
        process.StandardInput.Close();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), tool + " did not finish");
        Assert.True(process.ExitCode == 0, $"{tool} failed ({process.ExitCode}): {stderr.Result}");
        return output;
    }
}
