using System.Runtime.CompilerServices;

// Tests look inside the scripted players and the run checks.
[assembly: InternalsVisibleTo("Swarmhold.Tests")]
