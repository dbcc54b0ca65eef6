// The engine is used throughout.
global using Swarmhold.Platform.Animation;
global using Swarmhold.Platform.Core;
global using Swarmhold.Platform.Input;
global using Swarmhold.Platform.Maths;
global using Swarmhold.Platform.Navigation;
global using Swarmhold.Platform.Physics;
global using Swarmhold.Platform.Rendering;
global using Swarmhold.Platform.Routines;
global using Swarmhold.Platform.Scene;
global using Swarmhold.Platform.Services;
global using Swarmhold.Platform.Storage;
global using Swarmhold.Platform.Text;
global using Swarmhold.Platform.UI;
