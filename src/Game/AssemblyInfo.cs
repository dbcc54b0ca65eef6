using System.Runtime.CompilerServices;

// Tests look at the state components keep to themselves (army counts, timers, swept mobs).
[assembly: InternalsVisibleTo("Swarmhold.Tests")]
