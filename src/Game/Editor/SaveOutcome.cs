namespace Swarmhold.Game.Editor;

public enum SaveResult
{
    Saved,
    /// <summary>The level has a fault; nothing was written.</summary>
    Invalid,
    /// <summary>The file on disk would be lost (it did not read as a level, or it changed since); saving again replaces it.</summary>
    NeedsConfirm,
    /// <summary>The file could not be written; the edits are still in the editor.</summary>
    Failed,
}

/// <summary>What a save did, with the line the editor shows.</summary>
public sealed record SaveOutcome(SaveResult Result, string Message)
{
    public bool IsSaved => Result == SaveResult.Saved;
}
