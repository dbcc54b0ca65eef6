using Swarmhold.Bench;
using Swarmhold.Bench.Cli;
using Swarmhold.Desktop.Cli;
using Swarmhold.Game.Boot;

// `bench` and `bench-render` take the game's own command line, with the benchmarks this program
// carries; without a command it runs the headless scenarios (`--only stress,scaling` runs some).
if (StartupProbe.TryRun(args, Console.Out)) return 0;
// `bench-render --play --horde` plays the Horde level instead; the flag is this program's own.
if (args.Length > 0 && args[0] is "bench" or "bench-render")
{
    bool horde = args[0] == "bench-render" && args.Contains("--horde");
    string[] rest = horde ? [.. args.Where(a => a != "--horde")] : args;
    var benchmarks = new WindowBenchmarks(horde ? PlayBench.HordeLevel : PlayBench.Level);
    return DesktopCli.Run(rest, new DesktopCommands(Console.Out, Console.Error, benchmarks: benchmarks), Console.Out, Console.Error);
}
bool json = args.Contains("--json");
int only = Array.IndexOf(args, "--only");
string[]? scenarios = only >= 0 && only + 1 < args.Length ? args[only + 1].Split(',') : null;
using var data = RunDataFolder.Scratch(null, "bench");
return BenchRunner.Run(Console.Out, Console.Error, json, data.Path, scenarios);
