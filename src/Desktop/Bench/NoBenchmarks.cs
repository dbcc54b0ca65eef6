using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Desktop.Bench;

/// <summary>
/// The bench commands in the game itself, which carries no benchmarks: they say where to run
/// them instead.
/// </summary>
internal sealed class NoBenchmarks : IBenchmarks
{
    public const string Missing =
        "swarmhold: the benchmarks are a program of their own. Run them from the source tree with\n" +
        "  dotnet run -c Release --project bench/Swarmhold.Bench.Cli -- bench";

    public int Bench(WindowSettings window, TextWriter stdout, TextWriter stderr, bool json, string dataDir)
    {
        stderr.WriteLine(Missing);
        return ExitCodes.Failed;
    }

    public int Render(WindowSettings window, BenchRenderArgs args, int seed, string dataDir, TextWriter stdout, TextWriter stderr) =>
        Bench(window, stdout, stderr, json: false, dataDir);
}
