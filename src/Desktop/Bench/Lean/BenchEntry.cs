using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Desktop.Bench;

/// <summary>
/// The bench commands in a published game, which leaves the benchmarks out: they say where to
/// run them instead.
/// </summary>
internal static class BenchEntry
{
    public const string Missing =
        "swarmhold: the benchmarks are not part of this build. Run them from the source tree with\n" +
        "  dotnet run -c Release --project src/Desktop -- bench\n" +
        "or publish with -p:WithBench=true to keep them.";

    public static int Bench(WindowSettings window, TextWriter stdout, TextWriter stderr, bool json, string dataDir)
    {
        stderr.WriteLine(Missing);
        return ExitCodes.Failed;
    }

    public static int Render(WindowSettings window, BenchRenderArgs args, int seed, string dataDir, TextWriter stdout, TextWriter stderr) =>
        Bench(window, stdout, stderr, json: false, dataDir);
}
