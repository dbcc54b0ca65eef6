namespace Swarmhold.Game.Hud;

/// <summary>A marker designers attach to on-screen controls; it does nothing by itself.</summary>
public sealed class CommonOnScreenControl : Component
{
}
