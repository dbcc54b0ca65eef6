using System.Runtime.CompilerServices;

// Designer-set fields are internal so that templates, level loading and tests can set them.
[assembly: InternalsVisibleTo("Swarmhold.Tests")]
[assembly: InternalsVisibleTo("swarmhold")]
[assembly: InternalsVisibleTo("Swarmhold.Bench")]
[assembly: InternalsVisibleTo("Swarmhold.Qa")]
