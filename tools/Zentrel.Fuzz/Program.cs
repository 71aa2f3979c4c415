/*
 * Turns the arguments into a list of decoders, an input count and a seed. The chosen fuzzers then
 * run one after another, each given the same count and seed. Each run's report is printed as it
 * finishes, and its crashes join the total behind the exit status.
 */
using System.Globalization;
using Zentrel.Engine;
using Zentrel.Fuzz;

// Fuzzes the decoders of outside bytes:
//   dotnet run -c Release --project tools/Zentrel.Fuzz -- [level-code|save-file|content|remote-config|replay-file ...] [--inputs N] [--seed S]
// With no decoder named, every one runs. Exit status 1 when any crashed.
string[] all = [LevelCodeFuzz.Name, SaveFileFuzz.Name, ContentFuzz.Name, RemoteConfigFuzz.Name, ReplayFileFuzz.Name];
var chosen = new List<string>();
long inputs = 1_000_000;
int seed = 1;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case var name when all.Contains(name): chosen.Add(name); break;
        // Without a following value the guard fails and the usage text is printed; ++i steps over
        // the value so it is not read as a decoder name.
        case "--inputs" when i + 1 < args.Length: inputs = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"usage: Zentrel.Fuzz [{string.Join('|', all)} ...] [--inputs N] [--seed S]");
            return 2;
    }
}
Log.MinimumConsoleLevel = LogType.Warning;
long crashes = 0;
// Distinct makes a decoder named twice run once.
foreach (var name in chosen.Count == 0 ? all : chosen.Distinct())
{
    FuzzReport report;
    switch (name)
    {
        case LevelCodeFuzz.Name:
            var (database, seeds) = LevelCodeFuzz.ShippedSeeds();
            report = LevelCodeFuzz.Run(database, seeds, inputs, seed);
            break;
        case SaveFileFuzz.Name:
            report = SaveFileFuzz.Run(inputs, seed);
            break;
        case ReplayFileFuzz.Name:
            report = ReplayFileFuzz.Run(inputs, seed);
            break;
        case ContentFuzz.Name:
        {
            using var content = new ContentFuzz();
            report = content.Run(inputs, seed);
            break;
        }
        // Only RemoteConfigFuzz.Name reaches this, as parsing admits no name outside all; a name
        // added there without its own case would run this fuzzer.
        default:
        {
            // Disposed when the block ends, which deletes its temporary folder.
            using var remote = new RemoteConfigFuzz();
            report = remote.Run(inputs, seed);
            break;
        }
    }
    Console.WriteLine(report);
    if (report.FirstCrash != null) Console.WriteLine("  first crash: " + report.FirstCrash);
    crashes += report.Crashes;
}
return crashes == 0 ? 0 : 1;
