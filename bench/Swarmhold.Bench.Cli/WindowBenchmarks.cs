using Swarmhold.Desktop.Bench;
using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Bench.Cli;

/// <summary>The bench commands for real: the headless scenarios and the stress level drawn in a window.</summary>
internal sealed class WindowBenchmarks(string playLevel) : IBenchmarks
{
    public int Bench(WindowSettings window, TextWriter stdout, TextWriter stderr, bool json, string dataDir) =>
        BenchWithRender.Run(window, stdout, stderr, json, dataDir);

    public int Render(WindowSettings window, BenchRenderArgs args, int seed, string dataDir, TextWriter stdout, TextWriter stderr) =>
        RenderBench.Run(window, args, seed, dataDir, stdout, playLevel);
}
