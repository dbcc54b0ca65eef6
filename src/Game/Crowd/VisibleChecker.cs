namespace Swarmhold.Game.Crowd;

/// <summary>True while a renderer of this object is seen by a camera.</summary>
public sealed class VisibleChecker : Component
{
    public bool IsVisible;

    /// <summary>Run when the object comes into view and when it leaves it, after <see cref="IsVisible"/> is set.</summary>
    internal Action? _shown, _hidden;

    protected override void OnShown()
    {
        IsVisible = true;
        _shown?.Invoke();
    }

    protected override void OnHidden()
    {
        IsVisible = false;
        _hidden?.Invoke();
    }
}
