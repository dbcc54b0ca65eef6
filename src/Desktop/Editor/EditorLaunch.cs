using Swarmhold.Desktop.Host;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Editor;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Editor;

/// <summary>The ways into the editor: `edit FILE`, a picture of it, and the lobby's Editor page.</summary>
internal static class EditorLaunch
{
    /// <summary>Where a play-test of unsaved edits is written: the data folder, never beside the player's file.</summary>
    public static string Scratch(string dataFolder) => Path.Combine(dataFolder, "editor", "playtest.json");

    /// <summary>The rules for the content the game reads; a broken team table or name list is said and the built-in one stands in.</summary>
    public static LevelRules Rules(TextWriter err)
    {
        var faults = new List<string>();
        var rules = LevelRules.For(GameContent.Load(ContentFolder.Locate(), faults));
        foreach (var fault in faults) err.WriteLine(fault);
        return rules;
    }

    public static LevelEditor Editor(LevelRules rules, EditorRequest request) =>
        request.IsNew ? LevelEditor.New(rules, request.Path) : LevelEditor.Open(rules, request.Path, request.SaveTo);

    /// <summary>A picture of the editor on a level file, the player's team selected so its fields show.</summary>
    public static int Picture(WindowHost host, LevelEditor editor, string dataFolder, int frames, string path)
    {
        for (int i = 0; i < editor.Document.Count("teams"); i++)
            if (LevelDocument.Text(editor.Document.Item("teams", i)?["type"]) == "Player") editor.Select(new PartRef(PartKind.Base, i));
        return EditorSession.Run(host, new EditorRun(editor, Scratch(dataFolder), GameSettings.Defaults, null) { Frames = frames, CapturePath = path });
    }

    /// <summary>
    /// Lets the game's lobby open the editor in the same window: the door goes in before the first
    /// scene, and between two frames a request on it runs the editor, then the lobby again (whose
    /// list of the player's levels is read anew).
    /// </summary>
    public static void OfferFromLobby(WindowHost host, BootedGame game, string dataFolder, TextWriter err)
    {
        var door = EditorDoor.Install(game.Engine, LevelLibrary.OwnFolder(dataFolder));
        LevelRules? rules = null;
        host.BetweenFrames += engine =>
        {
            if (door.Take() is not { } request) return;
            rules ??= Rules(err);
            EditorSession.Run(host, new EditorRun(Editor(rules, request), Scratch(dataFolder), engine.Settings.Current, null) { Err = err });
            engine.MakeCurrent();
            engine.Scenes.LoadScene(Game.Flow.SceneLoader.LOBBY_SCENE);
        };
    }
}
