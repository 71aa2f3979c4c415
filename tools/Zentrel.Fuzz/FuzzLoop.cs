using System.Diagnostics;
using Zentrel.Engine;

namespace Zentrel.Fuzz;

/// <summary>What a fuzz run saw: inputs tried, how many decoded, how many were refused, and the crashes.</summary>
public sealed record FuzzReport(string Name, long Inputs, long Accepted, long Refused, long Crashes, string? FirstCrash, TimeSpan Elapsed)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{Name}: {Inputs} inputs in {Elapsed.TotalSeconds:0.0} s: {Accepted} decoded, {Refused} refused, {Crashes} crashes");
}

/// <summary>
/// Runs a decoder over made-up inputs and sorts what happens: accepted, refused the documented way, or a crash. A
/// crash is any other exception, an input that takes longer than <see cref="HangLimit"/>, or one that makes the
/// decoder allocate more than <see cref="AllocationLimit"/> bytes.
/// </summary>
public static class FuzzLoop
{
    /// <summary>More than this many bytes allocated for one input is a crash: no real input needs a fraction of it.</summary>
    public const long AllocationLimit = 64L << 20;

    /// <summary>One input taking longer than this is a hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);

    /// <param name="make">Makes input number n.</param>
    /// <param name="decode">Decodes it: true when accepted, false when refused by its result.</param>
    /// <param name="isRefusal">Whether an exception is the decoder's documented refusal.</param>
    /// <param name="show">The input as a crash report names it.</param>
    public static FuzzReport Run<T>(string name, long inputs, int seed, Func<Random, long, T> make, Func<T, bool> decode,
        Func<Exception, bool> isRefusal, Func<T, string> show)
    {
        var random = new Random(seed);
        long accepted = 0, refused = 0, crashes = 0;
        string? first = null;
        var total = Stopwatch.StartNew();
        // Damaged input is logged as the game logs it; a million warnings on the console would drown the report.
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false;
        try
        {
            for (long n = 0; n < inputs; n++)
                if (One(n) is { } crash)
                {
                    crashes++;
                    first ??= crash;
                }
        }
        finally
        {
            Log.EchoToConsole = echo;
        }
        return new FuzzReport(name, inputs, accepted, refused, crashes, first, total.Elapsed);

        string? One(long n)
        {
            var input = make(random, n);
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            string? crash = null;
            try
            {
                if (decode(input)) accepted++;
                else refused++;
            }
#pragma warning disable CA1031 // a fuzzer counts whatever escapes
            catch (Exception e)
#pragma warning restore CA1031
            {
                if (isRefusal(e)) refused++;
                else crash = $"{e.GetType().Name}: {e.Message}";
            }
            var took = Stopwatch.GetElapsedTime(start);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            if (crash == null && took > HangLimit) crash = $"took {took.TotalSeconds:0.0} s";
            if (crash == null && allocated > AllocationLimit) crash = $"allocated {allocated} bytes";
            return crash == null ? null : $"{crash} on input {n}: {Shorten(show(input))}";
        }
    }

    static string Shorten(string text) => text.Length <= 600 ? text : text[..600] + $"… ({text.Length} characters)";
}
