using System.Text.Json.Nodes;
using Swarmhold.Game.Content;
using Swarmhold.Game.Editor;

namespace Swarmhold.Tests.Game.Editor;

/// <summary>The editor's model on the shipped content, with a folder of the test's own for the level files.</summary>
public sealed class EditorFixture : IDisposable
{
    private static readonly Lazy<LevelRules> SharedRules = new(() => LevelRules.For(GameContent.Load()));

    public EditorFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "swarmhold-editor-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }
    public static LevelRules Rules => SharedRules.Value;

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>The editor on the starting level, to be saved as <paramref name="name"/>.</summary>
    public LevelEditor New(string name = "level.json") => LevelEditor.New(Rules, PathOf(name));

    public LevelEditor Open(string name) => LevelEditor.Open(Rules, PathOf(name));

    public string Write(string name, string text)
    {
        File.WriteAllText(PathOf(name), text);
        return PathOf(name);
    }

    public static string ValueAt(LevelEditor editor, string path) => JsonPath.Get(editor.Document.Root, path)?.ToJsonString() ?? "(none)";

    public static JsonNode Node(string json) => JsonNode.Parse(json)!;

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
