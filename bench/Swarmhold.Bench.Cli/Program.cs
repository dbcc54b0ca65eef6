using Swarmhold.Bench;

// Runs the benchmark scenarios until the game's own command line offers `bench`.
bool json = args.Contains("--json");
return BenchRunner.Run(Console.Out, json);
