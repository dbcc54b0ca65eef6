using System.Runtime.CompilerServices;

// Benchmarks time the fixed step on its own.
[assembly: InternalsVisibleTo("Swarmhold.Bench")]
