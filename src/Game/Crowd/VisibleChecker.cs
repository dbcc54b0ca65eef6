namespace Swarmhold.Game.Crowd;

/// <summary>True while a renderer of this object is seen by a camera.</summary>
public sealed class VisibleChecker : Component
{
    public bool IsVisible;

    protected override void OnShown() => IsVisible = true;
    protected override void OnHidden() => IsVisible = false;
}
