using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>The device and build figures of the debug console's System and Environment tabs, read once when shown.</summary>
public static class DebugInfo
{
    const string Unknown = "未知";

    /// <summary>Label and value of each line of the System tab.</summary>
    public static (string Label, string Value)[] SystemLines(GameEngine engine)
    {
        var gpu = GraphicsInfo.Query();
        string Or(string v) => string.IsNullOrWhiteSpace(v) ? Unknown : v;
        string Id(int v) => v < 0 ? Unknown : "0x" + v.ToString("x4", CultureInfo.InvariantCulture);
        long memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576;
        return new[]
        {
            ("操作系统：", RuntimeInformation.OSDescription),
            ("语言：", DeviceLanguage.NameOf(DeviceLanguage.Detect()) + " (" + Or(Environment.GetEnvironmentVariable("LANG") ?? "") + ")"),
            ("系统内存：", Text(MemTotalMegabytes() ?? memory) + "MB"),
            ("处理器：", Or(ProcessorName() ?? "") + " (" + RuntimeInformation.ProcessArchitecture + ")"),
            ("处理器数量：", Text(Environment.ProcessorCount)),
            ("显卡：", Or(gpu.DeviceName)),
            ("显卡类型：", gpu.Api),
            ("API版本：", Or(gpu.ApiVersion)),
            ("显存：", gpu.MemoryMegabytes < 0 ? Unknown : Text(gpu.MemoryMegabytes) + "MB"),
            ("显卡标识：", Id(gpu.DeviceId)),
            ("显卡供应商：", Or(gpu.Vendor)),
            ("显卡供应商标识码：", Id(gpu.VendorId)),
            ("设备模式：", Or(ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "")),
            ("设备名称：", Environment.MachineName),
            ("设备类型：", "Desktop"),
            ("设备标识：", DeviceIdentifier()),
        };
    }

    /// <summary>The running averages of the frame's stages, two to a line, with their sum.</summary>
    public static string FrameStageText(FrameStageTimes stages)
    {
        var text = new StringBuilder("帧阶段 (毫秒, 约30帧平均)");
        double total = 0;
        for (int i = 0; i < FrameStageTimes.Count; i++)
        {
            double ms = stages.AverageMilliseconds((FrameStage)i);
            total += ms;
            text.Append(i % 2 == 0 ? "\n" : "    ");
            text.Append(CultureInfo.InvariantCulture, $"{(FrameStage)i}: {ms:F2}");
        }
        text.Append(CultureInfo.InvariantCulture, $"\n合计: {total:F2}");
        return text.ToString();
    }

    /// <summary>The lines of the Environment tab, without the quit button.</summary>
    public static string[] EnvironmentLines() => new[]
    {
        "项目名称：" + GameProduct.Name,
        "项目版本：" + Application.Version,
        "引擎版本：Zentrel.Engine " + Application.EngineVersion + ", .NET " + Environment.Version,
        "公司名称：" + GameProduct.Company,
    };

    /// <summary>
    /// This machine's identifier as the game may show it: a hash of the system's machine id with the product name,
    /// so it tells devices apart in a bug report without giving away the id other programs know the machine by.
    /// </summary>
    public static string DeviceIdentifier(string? machineId = null)
    {
        machineId ??= ReadFirstLine("/etc/machine-id") ?? ReadFirstLine("/var/lib/dbus/machine-id");
        if (string.IsNullOrEmpty(machineId)) return Unknown;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(GameProduct.Name + ":" + machineId));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

    static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);

    static long? MemTotalMegabytes()
    {
        // "MemTotal:       16318540 kB"
        var line = ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
        if (line == null) return null;
        var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb / 1024 : null;
    }

    static string? ProcessorName()
    {
        var line = ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
        int colon = line?.IndexOf(':') ?? -1;
        return colon < 0 ? null : line![(colon + 1)..].Trim();
    }

    static string? ReadFirstLine(string path) => ReadLines(path).Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0);

    static IEnumerable<string> ReadLines(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }
}
