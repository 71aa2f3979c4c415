/*
 * Parses the arguments; a run that gets past them exits with the launcher's code.
 */
using Zentrel;
using Zentrel.Engine;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (CommandLineException e)
{
    Console.Error.WriteLine("Zentrel: " + e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
// A bad option beside --help has already exited with 2.
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return GameLauncher.Run(options);
