using System.Runtime.CompilerServices;

// The game's tests drive the weighted picks with fixed rolls.
[assembly: InternalsVisibleTo("Zentrel.Tests")]
