namespace Swarmhold.Game.Editor;

/// <summary>One edit as the history keeps it: the level before and after, and what was selected.</summary>
internal sealed record EditStep(string Before, string After, PartRef? SelectedBefore, PartRef? SelectedAfter);

/// <summary>The edits that can be undone and redone, oldest first; a new edit drops the redo side.</summary>
internal sealed class UndoHistory
{
    /// <summary>Far more than a session undoes; a level's text is small, so this stays a few megabytes.</summary>
    public const int MaxSteps = 500;

    private readonly List<EditStep> _done = new();
    private readonly List<EditStep> _undone = new();

    public bool CanUndo => _done.Count > 0;
    public bool CanRedo => _undone.Count > 0;

    public void Push(EditStep step)
    {
        _done.Add(step);
        if (_done.Count > MaxSteps) _done.RemoveAt(0);
        _undone.Clear();
    }

    public EditStep? Undo()
    {
        if (_done.Count == 0) return null;
        var step = _done[^1];
        _done.RemoveAt(_done.Count - 1);
        _undone.Add(step);
        return step;
    }

    public EditStep? Redo()
    {
        if (_undone.Count == 0) return null;
        var step = _undone[^1];
        _undone.RemoveAt(_undone.Count - 1);
        _done.Add(step);
        return step;
    }
}
