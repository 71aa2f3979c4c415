using System.Diagnostics;
using System.Globalization;
using Zentrel.Fuzz;

// Fuzzes the decoders of outside bytes: dotnet run -c Release --project tools/Zentrel.Fuzz -- [level-code] [--inputs N] [--seed S]
long inputs = 1_000_000;
int seed = 1;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "level-code": break;
        case "--inputs" when i + 1 < args.Length: inputs = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: Zentrel.Fuzz [level-code] [--inputs N] [--seed S]");
            return 2;
    }
}
var (database, seeds) = LevelCodeFuzz.ShippedSeeds();
var watch = Stopwatch.StartNew();
var report = LevelCodeFuzz.Run(database, seeds, inputs, seed);
Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
    "level-code: {0} inputs in {1:0.0} s: {2} decoded, {3} refused, {4} crashes", report.Inputs, watch.Elapsed.TotalSeconds,
    report.Accepted, report.Refused, report.Crashes));
if (report.FirstCrash != null) Console.WriteLine("first crash: " + report.FirstCrash);
return report.Crashes == 0 ? 0 : 1;
