namespace Swarmhold.Tests.Game.Flow;

/// <summary>Runs queued actions from inside the next frame, where the game's own presses and calls happen.</summary>
internal sealed class FrameAction : Component
{
    private readonly Queue<Action> _queue = new();

    public static FrameAction Create(Engine engine)
    {
        var obj = engine.CreateObject("FrameAction");
        engine.KeepAcrossLoads(obj);
        return obj.AddComponent<FrameAction>();
    }

    public void Next(Action action) => _queue.Enqueue(action);

    protected override void OnFrame()
    {
        while (_queue.Count > 0) _queue.Dequeue()();
    }
}
