using System.Diagnostics;

namespace Zentrel.Tests.Platform;

/// <summary>
/// A dbus-daemon of our own for one test (a session bus no one else is on), ended by its id. Each test takes its
/// own: what one registers on the bus must not be there for the next.
/// </summary>
sealed class PrivateBus : IDisposable
{
    readonly Process process;

    PrivateBus(Process process, string address)
    {
        this.process = process;
        Address = address;
    }

    public string Address { get; }

    public static PrivateBus Start()
    {
        var info = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The address is printed once the bus listens.
        var address = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        return new PrivateBus(process, address.Trim());
    }

    public void Dispose()
    {
        try
        {
            process.Kill();
            process.WaitForExit(2000);
        }
        catch (InvalidOperationException) { } // it had ended already
        process.Dispose();
    }
}
