namespace Swarmhold.Tests.Game.Crowd;

/// <summary>Runs a call inside the next frame's frame step, where the game's own callers make it.</summary>
internal sealed class InFrame : Component
{
    private Action? _next;

    public static InFrame On(Engine engine) =>
        engine.FindObjectOfType<InFrame>() ?? engine.CreateObject("InFrame").AddComponent<InFrame>();

    public void Next(Action action) => _next += action;

    protected override void OnFrame()
    {
        var action = _next;
        _next = null;
        action?.Invoke();
    }
}
