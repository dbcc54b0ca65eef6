using System.Runtime.CompilerServices;

// Tests and benchmarks reach the pair search and the fixed step directly.
[assembly: InternalsVisibleTo("Swarmhold.Tests")]
[assembly: InternalsVisibleTo("Swarmhold.Bench")]
