using System.Runtime.CompilerServices;

// The command line, the benchmarks and the tests drive the scripted players and run checks.
[assembly: InternalsVisibleTo("Swarmhold.Tests")]
[assembly: InternalsVisibleTo("swarmhold")]
[assembly: InternalsVisibleTo("Swarmhold.Bench")]
