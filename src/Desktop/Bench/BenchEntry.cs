using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Desktop.Bench;

/// <summary>The bench commands in a build that carries the benchmarks (any build from the source tree).</summary>
internal static class BenchEntry
{
    public static int Bench(WindowSettings window, TextWriter stdout, TextWriter stderr, bool json, string dataDir) =>
        BenchWithRender.Run(window, stdout, stderr, json, dataDir);

    public static int Render(WindowSettings window, BenchRenderArgs args, int seed, string dataDir, TextWriter stdout, TextWriter stderr) =>
        RenderBench.Run(window, args, seed, dataDir, stdout);
}
