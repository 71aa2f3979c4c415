using Zentrel.Fuzz;
using Zentrel.Tests.Level;

namespace Zentrel.Tests;

/// <summary>A short run of each fuzzer of outside bytes (the long runs are the tool's): nothing may crash.</summary>
public class FuzzerTests
{
    public static TheoryData<string, long> Fuzzers => new()
    {
        { SaveFileFuzz.Name, 6_000 },
        { ContentFuzz.Name, 3_000 },
        { RemoteConfigFuzz.Name, 2_000 },
        { ReplayFileFuzz.Name, 20_000 },
    };

    [Theory]
    [MemberData(nameof(Fuzzers))]
    public void A_short_fuzz_run_crashes_on_nothing(string fuzzer, long inputs)
    {
        FuzzReport report;
        switch (fuzzer)
        {
            case SaveFileFuzz.Name:
                report = SaveFileFuzz.Run(inputs, seed: 20, ContentFixture.RealContent);
                break;
            case ReplayFileFuzz.Name:
                report = ReplayFileFuzz.Run(inputs, seed: 20);
                break;
            case ContentFuzz.Name:
            {
                using var content = new ContentFuzz(ContentFixture.RealContent);
                report = content.Run(inputs, seed: 20);
                break;
            }
            default:
            {
                using var remote = new RemoteConfigFuzz();
                report = remote.Run(inputs, seed: 20);
                break;
            }
        }
        Assert.True(report.Crashes == 0, report.FirstCrash);
        // The damage reaches past the first check: some inputs still read, and (where the reader refuses) many do not.
        Assert.True(report.Accepted > 0, report.ToString());
        if (fuzzer != RemoteConfigFuzz.Name) Assert.True(report.Refused > report.Accepted, report.ToString());
    }
}
