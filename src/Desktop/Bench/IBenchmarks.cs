using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Desktop.Bench;

/// <summary>
/// What `bench` and `bench-render` run. The bench program brings the real ones, so the game's
/// own program never loads the benchmarks.
/// </summary>
public interface IBenchmarks
{
    int Bench(WindowSettings window, TextWriter stdout, TextWriter stderr, bool json, string dataDir);

    int Render(WindowSettings window, BenchRenderArgs args, int seed, string dataDir, TextWriter stdout, TextWriter stderr);
}
