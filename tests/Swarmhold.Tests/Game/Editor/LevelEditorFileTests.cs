/*
 * Tests the way between the editor's document and the disk: opening, saving, reloading and picking
 * the file for a play test. Save answers with a result instead of writing blindly: it can ask for
 * confirmation, in which case a second save with no edit in between goes ahead, or report a
 * failure. The tests compare bytes or text on disk before and after, to show both what was written
 * and what was left alone. Files are written through the fixture, and shipped levels are only read
 * from their own folder.
 */
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Editor;
using static Swarmhold.Tests.Game.Editor.EditorFixture;

namespace Swarmhold.Tests.Game.Editor;

/// <summary>Opening, saving and reloading: byte for byte when nothing changed, nothing lost when the disk says no.</summary>
public sealed class LevelEditorFileTests : IDisposable
{
    private readonly EditorFixture _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Only the file names are passed on, so a level in the build list becomes a test case of its
    /// own with a short name. The test finds the file again in the levels folder.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var path in BuildListFile.Read(ContentFolder.Locate())) data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_is_written_back_as_it_stands_and_saved_unchanged_keeps_its_bytes(string file)
    {
        var original = File.ReadAllBytes(Path.Combine(ContentFolder.Locate().LevelsDir, file));
        // The editor works on a copy, since the save further down would otherwise write into the
        // content folder.
        File.WriteAllBytes(_files.PathOf(file), original);
        var editor = _files.Open(file);
        Assert.True(editor.IsValid, editor.Fault?.Message);
        // The layout the game's own files use, so an edit changes only the lines it touches.
        Assert.Equal(System.Text.Encoding.UTF8.GetString(original), System.Text.Encoding.UTF8.GetString(editor.Document.ToBytes()));

        // Makes an edit and takes it back, so that the save follows a document that was changed
        // and restored. The bytes must still be the original ones.
        editor.Move(new PartRef(PartKind.Leader, 0), new(1, 1));
        editor.Undo();
        Assert.True(editor.Save().IsSaved);
        Assert.Equal(original, File.ReadAllBytes(_files.PathOf(file)));
    }

    [Fact]
    public void An_edited_level_saves_with_its_schema_first_loads_back_the_same_and_saves_again_to_the_same_bytes()
    {
        var editor = _files.New("made.json");
        editor.Place(PartKind.Obstacle, new(8, 0));
        editor.SetName("Made here");
        Assert.True(editor.Save().IsSaved);
        var saved = File.ReadAllBytes(_files.PathOf("made.json"));
        var text = System.Text.Encoding.UTF8.GetString(saved);
        // The schema is named relative to the level's own folder. The slashes are turned because
        // Windows gives backslashes, while the file holds forward slashes.
        var schema = Path.GetRelativePath(_files.Folder, Rules.SchemaPath).Replace('\\', '/');
        Assert.StartsWith("{\n  \"$schema\": \"" + schema + "\",\n  \"name\": \"Made here\",\n", text);
        Assert.EndsWith("\n}\n", text);
        Assert.False(editor.IsDirty);

        var again = _files.Open("made.json");
        Assert.True(again.IsValid, again.Fault?.Message);
        // Saving must be stable: opening the saved file and writing it again may not change a
        // byte.
        Assert.Equal(saved, again.Document.ToBytes());
        Assert.True(again.Save().IsSaved);
        Assert.Equal(saved, File.ReadAllBytes(_files.PathOf("made.json")));
        // The game reads what the editor wrote.
        Assert.Equal("Made here", LevelLoader.LoadFile(_files.PathOf("made.json"), 8).Name);
    }

    [Fact]
    public void A_file_that_is_not_a_level_opens_beside_its_message_and_is_replaced_only_by_a_second_save()
    {
        // The text is 28 characters long, so the error is at column 29, just past its end.
        const string broken = "{ \"name\": \"Half\", \"ground\": ";
        _files.Write("broken.json", broken);
        var editor = _files.Open("broken.json");
        Assert.Equal("broken.json: line 1, column 29: not valid JSON (the file ends before every object and array is closed; is it cut off?)", editor.File.Problem);
        // The document beside the message is a valid level and not the broken text, which is why
        // only the confirmation stands between a save and the file's old content.
        Assert.True(editor.IsValid);

        var first = editor.Save();
        Assert.Equal(SaveResult.NeedsConfirm, first.Result);
        Assert.Contains("broken.json could not be read as a level when it was opened", first.Message);
        Assert.Equal(broken, File.ReadAllText(_files.PathOf("broken.json")));

        Assert.True(editor.Save().IsSaved);
        Assert.True(_files.Open("broken.json").IsValid);
    }

    [Fact]
    public void An_edit_between_the_two_saves_asks_again()
    {
        // This is valid JSON but not an object, so the problem names the path $ and not a line and
        // column.
        _files.Write("broken.json", "[1, 2]");
        var editor = _files.Open("broken.json");
        Assert.Equal("broken.json: $: expected an object, found an array", editor.File.Problem);
        Assert.Equal(SaveResult.NeedsConfirm, editor.Save().Result);
        // The confirmation holds only for the document it was asked about. An edit cancels it, so
        // the next save asks again and the file stays as it was.
        editor.SetName("Changed my mind");
        Assert.Equal(SaveResult.NeedsConfirm, editor.Save().Result);
        Assert.Equal("[1, 2]", File.ReadAllText(_files.PathOf("broken.json")));
    }

    [Fact]
    public void A_file_changed_on_disk_since_it_was_opened_is_not_overwritten_unasked_and_reload_takes_it_as_an_undoable_step()
    {
        _files.Write("level.json", LevelEditorEditTests.Level);
        var editor = _files.Open("level.json");
        editor.SetName("Mine");
        var theirs = LevelEditorEditTests.Level.Replace("\"Edits\"", "\"Theirs\"");
        _files.Write("level.json", theirs);

        // The editor holds "Mine" while the disk holds "Theirs", so saving would lose the other
        // change. The save asks first and writes nothing.
        Assert.Equal(SaveResult.NeedsConfirm, editor.Save().Result);
        Assert.Equal(theirs, File.ReadAllText(_files.PathOf("level.json")));

        // Null means that the reload worked. The document now equals the file and is clean, and
        // the name "Mine" is one undo away.
        Assert.Null(editor.Reload());
        Assert.Equal("\"Theirs\"", ValueAt(editor, "$.name"));
        Assert.False(editor.IsDirty);
        editor.Undo();
        Assert.Equal("\"Mine\"", ValueAt(editor, "$.name"));
    }

    [Fact]
    public void Reloading_a_file_broken_meanwhile_keeps_the_document_and_says_why()
    {
        _files.Write("level.json", LevelEditorEditTests.Level);
        var editor = _files.Open("level.json");
        var before = editor.Document.Compact();
        _files.Write("level.json", "{ oops");
        // On failure Reload returns the message and leaves the document as it was. Column 3 is the
        // first letter after the brace and the space.
        Assert.StartsWith("level.json: line 1, column 3: not valid JSON", editor.Reload());
        Assert.Equal(before, editor.Document.Compact());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_the_edits_stay()
    {
        // A folder where the file should be: no write can replace it.
        Directory.CreateDirectory(_files.PathOf("taken.json"));
        var editor = _files.New("taken.json");
        editor.SetName("Not lost");
        // The failure comes back as a result, not as an exception, and the level stays dirty so
        // the edits can still be saved.
        var outcome = editor.Save();
        Assert.Equal(SaveResult.Failed, outcome.Result);
        Assert.Contains("a folder, not a regular file", outcome.Message);
        Assert.EndsWith("The edits are kept here.", outcome.Message);
        Assert.True(editor.IsDirty);
        Assert.Equal("\"Not lost\"", ValueAt(editor, "$.name"));
    }

    [Fact]
    public void A_shipped_level_opened_to_be_saved_elsewhere_leaves_its_own_file_alone()
    {
        var shipped = BuildListFile.Read(ContentFolder.Locate())[0];
        var before = File.ReadAllBytes(shipped);
        var editor = LevelEditor.Open(Rules, shipped, saveTo: _files.PathOf("copy.json"));
        Assert.True(editor.IsValid);
        // Nothing was edited, but the target file does not hold this level yet, so there is
        // something to save.
        Assert.True(editor.IsDirty);
        Assert.True(editor.Save().IsSaved);
        Assert.Equal(before, File.ReadAllBytes(shipped));
        Assert.Equal(before, File.ReadAllBytes(_files.PathOf("copy.json")));
    }

    [Fact]
    public void A_play_test_plays_the_saved_file_itself_and_a_copy_of_unsaved_edits_and_nothing_while_the_level_is_invalid()
    {
        _files.Write("level.json", LevelEditorEditTests.Level);
        var editor = _files.Open("level.json");
        var scratch = _files.PathOf("scratch/playtest.json");
        // With no unsaved edits the level's own file is played and no copy is needed.
        Assert.Equal(_files.PathOf("level.json"), editor.PlaytestFile(scratch, out _));

        editor.SetName("Unsaved");
        Assert.Equal(scratch, editor.PlaytestFile(scratch, out _));
        Assert.Equal("Unsaved", LevelLoader.LoadFile(scratch, 8).Name);

        editor.SetName("");
        // An invalid level gives no path, even though an earlier copy lies at the scratch path,
        // and the reason is the fault's own message.
        Assert.Null(editor.PlaytestFile(scratch, out var problem));
        Assert.Equal(editor.Fault!.Message, problem);
    }
}
