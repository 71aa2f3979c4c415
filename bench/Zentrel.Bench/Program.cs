/*
 * Hands the run to one scenario when the first argument names it, passing on the arguments after
 * that name and returning the scenario's result as the exit code; otherwise BenchmarkDotNet's
 * switcher takes over.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--frame-scenario") return FrameTimeScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "--finger-scenario") return FingerPointScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "--startup-scenario") return StartupScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "--solve-scenario") return SolveScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "--garage-scenario") return GarageScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "--editor-scenario") return EditorScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "--page-tour") return PageTourScenario.Run(args[1..]);
if (args.Length > 0 && args[0] == "--idle-scenario") return IdleScenario.Run(args[1..]);
// The switcher gets args whole, since no scenario name was taken off.
BenchmarkSwitcher.FromAssembly(typeof(FrameTimeScenario).Assembly).Run(args);
return 0;
