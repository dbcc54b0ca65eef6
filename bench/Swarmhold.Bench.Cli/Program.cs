using Swarmhold.Bench;
using Swarmhold.Game.Content;

// Runs the benchmark scenarios; `--only stress,scaling` runs some of them.
if (StartupProbe.TryRun(args, Console.Out)) return 0;
bool json = args.Contains("--json");
int only = Array.IndexOf(args, "--only");
string[]? scenarios = only >= 0 && only + 1 < args.Length ? args[only + 1].Split(',') : null;
using var data = RunDataFolder.Scratch(null, "bench");
return BenchRunner.Run(Console.Out, Console.Error, json, data.Path, scenarios);
