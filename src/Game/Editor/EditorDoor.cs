namespace Swarmhold.Game.Editor;

/// <summary>A level to open in the editor: the file, where saves go when not back into it, and whether it is a new one.</summary>
public sealed record EditorRequest(string Path, string? SaveTo = null, bool IsNew = false);

/// <summary>
/// The way from the lobby into the editor. Only a host that has an editor (a window) puts one in,
/// before the first scene; the lobby shows its Editor button while it is there, and a press on a
/// level leaves the request here for the host, which opens the editor between two frames.
/// </summary>
public sealed class EditorDoor : Component
{
    /// <summary>The player's own levels: levels/ in the data folder.</summary>
    public string OwnLevels { get; private set; } = "";

    public EditorRequest? Request { get; private set; }

    public static EditorDoor Install(Engine engine, string ownLevels)
    {
        var holder = engine.CreateObject(nameof(EditorDoor));
        var door = holder.AddComponent<EditorDoor>();
        door.OwnLevels = ownLevels;
        engine.KeepAcrossLoads(holder);
        return door;
    }

    public static EditorDoor? Of(Engine engine) => engine.FindObjectOfType<EditorDoor>(includeInactive: true);

    public void Open(EditorRequest request) => Request = request;

    /// <summary>The request, once: the host takes it and the door is free for the next one.</summary>
    public EditorRequest? Take()
    {
        var request = Request;
        Request = null;
        return request;
    }
}
