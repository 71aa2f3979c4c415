using System.Runtime.CompilerServices;

// The game's tests drive the weighted picks with fixed rolls.
[assembly: InternalsVisibleTo("Zentrel.Tests")]

// The benchmarks loop vehicles over their paths without the drawing around it.
[assembly: InternalsVisibleTo("Zentrel.Bench")]

// The fuzzer feeds the save-file reader texts without writing them to disk first.
[assembly: InternalsVisibleTo("Zentrel.Fuzz")]
