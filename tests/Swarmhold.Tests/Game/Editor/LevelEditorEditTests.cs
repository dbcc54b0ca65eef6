/*
 * Drives a LevelEditor through its direct commands and through pointer gestures, and compares the
 * resulting JSON with exact expected text. A gesture is Press, any number of DragTo calls, then
 * EndDrag, and it must leave at most one undo step. Tests start from the same constant level,
 * opened from a file, so the expected numbers follow from its positions and sizes. Undo is checked
 * by comparing the compact text of the whole document, which also catches changes outside the
 * field that was edited.
 */
using Swarmhold.Game.Editor;
using static Swarmhold.Tests.Game.Editor.EditorFixture;

namespace Swarmhold.Tests.Game.Editor;

/// <summary>Every kind of edit changes the level's JSON where it should, and undoes and redoes exactly.</summary>
public sealed class LevelEditorEditTests : IDisposable
{
    /// <summary>A valid level with one of every part: an obstacle, a disc and a rectangle of mobs, two teams.</summary>
    public const string Level = """
        {
          "name": "Edits",
          "ground": { "size": [40, 30] },
          "obstacles": [ { "center": [6, 0], "size": [2, 1.5, 4] } ],
          "teams": [
            { "team_id": 0, "type": "Player", "leader": [0, -9], "base": [0, -12] },
            { "team_id": 1, "type": "Enemy", "leader": [0, 9], "base": [0, 12], "tuning": { "base_hp": 80 } }
          ],
          "mobs": [
            { "center": [-8, 0], "radius": 4, "count": 30 },
            { "center": [-8, 6], "rect": [6, 2], "count": 20 }
          ]
        }
        """;

    /// <summary>
    /// These name parts by kind and position in the level's lists, so they hold only until a
    /// deletion shifts the list. The order of the parts in Level must match them.
    /// </summary>
    private static readonly PartRef Obstacle0 = new(PartKind.Obstacle, 0);
    private static readonly PartRef Disc = new(PartKind.CrowdArea, 0);
    private static readonly PartRef Rect = new(PartKind.CrowdArea, 1);
    private static readonly PartRef Base0 = new(PartKind.Base, 0);
    private static readonly PartRef Base1 = new(PartKind.Base, 1);
    private static readonly PartRef Leader0 = new(PartKind.Leader, 0);

    private readonly EditorFixture _files = new();

    public void Dispose() => _files.Dispose();

    private LevelEditor OpenLevel()
    {
        _files.Write("edits.json", Level);
        var editor = _files.Open("edits.json");
        // Starting from a valid level means that a later failure comes from the edit under test.
        Assert.True(editor.IsValid, editor.Fault?.Message);
        return editor;
    }

    /// <summary>
    /// Columns are a label, the edit and the expected fields as "path =&gt; json", with "(none)"
    /// for a missing one. Corner 0 is the low x, low z corner, 2 the high one and 3 is low x, high
    /// z. A dragged corner keeps the opposite one fixed: the obstacle spans x 5..7 and z -2..2, so
    /// corner 2 at (9, 3) gives x 5..9, z -2..3, hence centre (7, 0.5) and size 4 by 5. The ground
    /// stays centred on the origin, so its corner at (-25, 20) gives 50 by 40.
    /// </summary>
    public static TheoryData<string, Action<LevelEditor>, string[]> Edits => new()
    {
        { "place an obstacle", e => e.Place(PartKind.Obstacle, new(10, 5)), ["$.obstacles[1] => {\"center\":[10,5],\"size\":[2,1.5,2],\"color\":\"#8b8178\"}"] },
        { "place a crowd disc", e => e.Place(PartKind.CrowdArea, new(10, -5)), ["$.mobs[2] => {\"center\":[10,-5],\"radius\":4,\"count\":30}"] },
        { "place a crowd rectangle", e => e.Place(PartKind.CrowdArea, new(10, -5), rect: true), ["$.mobs[2] => {\"center\":[10,-5],\"rect\":[8,6],\"count\":30}"] },
        { "place a team", e => e.Place(PartKind.Base, new(15, 0)), ["$.teams[2] => {\"team_id\":2,\"type\":\"Enemy\",\"leader\":[12,0],\"base\":[15,0]}"] },
        { "move an obstacle", e => e.Move(Obstacle0, new(7.5f, -1)), ["$.obstacles[0].center => [7.5,-1]"] },
        { "move a base", e => e.Move(Base1, new(3, 11)), ["$.teams[1].base => [3,11]"] },
        { "move a leader, to two places", e => e.Move(Leader0, new(2.345f, -9)), ["$.teams[0].leader => [2.35,-9]"] },
        { "move a crowd area", e => e.Move(Rect, new(-9, 5)), ["$.mobs[1].center => [-9,5]"] },
        { "drag an obstacle's corner", e => e.DragCorner(Obstacle0, 2, new(9, 3)), ["$.obstacles[0] => {\"center\":[7,0.5],\"size\":[4,1.5,5]}"] },
        { "drag a rectangle's corner", e => e.DragCorner(Rect, 0, new(-12, 4)), ["$.mobs[1] => {\"center\":[-8.5,5.5],\"rect\":[7,3],\"count\":20}"] },
        { "drag the ground's corner", e => e.DragCorner(PartRef.Ground, 3, new(-25, 20)), ["$.ground.size => [50,40]"] },
        { "set a base's radius", e => e.SetRadius(Base0, 2.5f), ["$.teams[0].tuning => {\"base_radius\":2.5}"] },
        { "set a disc's radius", e => e.SetRadius(Disc, 6), ["$.mobs[0].radius => 6"] },
        { "turn an obstacle", e => Assert.True(e.Rotate(Obstacle0)), ["$.obstacles[0].size => [4,1.5,2]"] },
        { "turn a rectangle", e => Assert.True(e.Rotate(Rect)), ["$.mobs[1].rect => [2,6]"] },
        { "turn the ground", e => Assert.True(e.Rotate(PartRef.Ground)), ["$.ground.size => [30,40]"] },
        { "turn a formation", e => Assert.True(e.Rotate(Leader0)), ["$.teams[0].formation.points[0] => [-1.58,0]", "$.teams[0].formation.points[49] => (none)"] },
        { "delete an obstacle", e => Assert.True(e.Delete(Obstacle0)), ["$.obstacles => []"] },
        { "delete a crowd area", e => Assert.True(e.Delete(Disc)), ["$.mobs[0].center => [-8,6]"] },
        { "delete a team by its leader", e => Assert.True(e.Delete(Leader0)), ["$.teams[0].team_id => 1", "$.teams[1] => (none)"] },
        { "set a tuning value", e => e.SetValue("$.teams[1].tuning.base_hp", Node("250")), ["$.teams[1].tuning => {\"base_hp\":250}"] },
        { "drop a tuning override, and the tuning it leaves empty", e => e.SetValue("$.teams[1].tuning.base_hp", null), ["$.teams[1].tuning => (none)", "$.teams[1].base => [0,12]"] },
        { "name the level", e => e.SetName("Renamed"), ["$.name => \"Renamed\""] },
        { "make another team the player", e => e.MakePlayer(1), ["$.teams[0].type => \"Enemy\"", "$.teams[1].type => \"Player\""] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edit_changes_its_field_and_undoes_and_redoes_exactly(string what, Action<LevelEditor> edit, string[] expected)
    {
        var editor = OpenLevel();
        // Taken before the edit, as the whole document must come back to this text after a single
        // undo.
        var before = editor.Document.Compact();
        edit(editor);
        AssertFields(editor, expected, what);
        Assert.True(editor.IsDirty);
        Assert.True(editor.Undo(), what);
        Assert.Equal(before, editor.Document.Compact());
        // Dirty compares with what was saved, not with whether edits were made: undoing back to
        // the opened state makes the level clean again.
        Assert.False(editor.IsDirty);
        Assert.True(editor.Redo(), what);
        AssertFields(editor, expected, what + " (redone)");
        Assert.False(editor.CanRedo);
    }

    private static void AssertFields(LevelEditor editor, string[] expected, string what)
    {
        foreach (var line in expected)
        {
            // Splits at the first " => "; the 4 skips the separator's own length. The expected
            // value must be written as compact JSON, because the comparison is on text.
            var (path, json) = (line[..line.IndexOf(" => ", StringComparison.Ordinal)], line[(line.IndexOf(" => ", StringComparison.Ordinal) + 4)..]);
            Assert.True(json == ValueAt(editor, path), $"{what}: {path} is {ValueAt(editor, path)}, expected {json}");
        }
    }

    [Fact]
    public void A_drag_of_a_base_is_one_step_however_many_moves_it_makes_and_keeps_the_grip_where_it_was_taken()
    {
        var editor = OpenLevel();
        var before = editor.Document.Compact();
        // Taken one unit right of its centre: the centre stays one unit left of the pointer.
        Assert.True(editor.Press(new(1, 12), tolerance: 0.5f));
        Assert.Equal(Base1, editor.Selected);
        // The grip was taken at x = 1 on a base centred at 0, so the last pointer position of 5.5
        // puts the centre at 4.5. The moves in between must not add steps of their own.
        foreach (var x in new[] { 2f, 3f, 4f, 5.5f }) editor.DragTo(new(x, 11));
        editor.EndDrag();
        Assert.Equal("[4.5,11]", ValueAt(editor, "$.teams[1].base"));
        Assert.True(editor.Undo());
        Assert.Equal(before, editor.Document.Compact());
        // One undo has used up the history, which proves that the four moves made a single step.
        Assert.False(editor.CanUndo);
    }

    [Fact]
    public void A_crowd_area_dragged_out_with_its_tool_spans_press_to_release_and_undoes_in_one_step()
    {
        var editor = OpenLevel();
        var before = editor.Document.Compact();
        editor.Tool = EditorTool.CrowdRect;
        editor.Press(new(10, -10), tolerance: 0.5f);
        // This middle position must leave no trace: only the press at (10, -10) and the last point
        // (14, -4) count, giving the centre (12, -7) and the size 4 by 6.
        editor.DragTo(new(12, -7));
        editor.DragTo(new(14, -4));
        editor.EndDrag();
        Assert.Equal("{\"center\":[12,-7],\"rect\":[4,6],\"count\":30}", ValueAt(editor, "$.mobs[2]"));
        Assert.Equal(new PartRef(PartKind.CrowdArea, 2), editor.Selected);
        // A placing tool serves for one part, then the editor returns to Select with the new part
        // selected.
        Assert.Equal(EditorTool.Select, editor.Tool);
        Assert.True(editor.Undo());
        Assert.Equal(before, editor.Document.Compact());
    }

    [Fact]
    public void A_part_just_placed_can_be_picked_and_sized_at_once()
    {
        var editor = OpenLevel();
        editor.Tool = EditorTool.Obstacle;
        editor.Press(new(12, 8), tolerance: 0.5f);
        editor.EndDrag();
        var placed = new PartRef(PartKind.Obstacle, 1);
        Assert.Equal(new PartShape(new(12, 8), new(2, 2), 0f, 1.5f), editor.Shape(placed));
        // The new part was selected by placing it; clearing that makes the next press find it by
        // its body.
        editor.Select(null);
        Assert.True(editor.Press(new(12.5f, 8.5f), tolerance: 0.5f));
        Assert.Equal(placed, editor.Selected);
        editor.EndDrag();
        // The obstacle is 2 by 2 around (12, 8), so its high corner is at (13, 9). Dragging that
        // to (15, 10) keeps (11, 7) fixed and gives centre (13, 8.5) and size 4 by 3.
        Assert.Equal(new Handle(placed, HandleKind.Corner, 2), editor.HandleAt(new(13, 9), 0.5f));
        editor.Press(new(13, 9), tolerance: 0.5f);
        editor.DragTo(new(15, 10));
        editor.EndDrag();
        Assert.Equal("{\"center\":[13,8.5],\"size\":[4,1.5,3],\"color\":\"#8b8178\"}", ValueAt(editor, "$.obstacles[1]"));
    }

    [Fact]
    public void A_click_with_a_placing_tool_places_the_part_at_its_starting_size()
    {
        var editor = OpenLevel();
        editor.Tool = EditorTool.CrowdDisc;
        editor.Press(new(12, 8), tolerance: 0.5f);
        // A drift of 0.1 must count as a click, not as a disc of radius 0.1, so the starting
        // radius of 4 stays.
        editor.DragTo(new(12.1f, 8));
        editor.EndDrag();
        Assert.Equal("{\"center\":[12,8],\"radius\":4,\"count\":30}", ValueAt(editor, "$.mobs[2]"));
    }

    [Fact]
    public void Snapping_keeps_moved_points_and_dragged_corners_on_the_grid()
    {
        var editor = OpenLevel();
        editor.Snap = true;
        editor.Press(new(0, 12), tolerance: 0.5f);
        // Pressed at the base's centre, so no grip offset mixes with the rounding: (3.4, 10.6)
        // becomes (3, 11).
        editor.DragTo(new(3.4f, 10.6f));
        editor.EndDrag();
        Assert.Equal("[3,11]", ValueAt(editor, "$.teams[1].base"));
        // The corner itself is snapped, to (9, 2), and the size follows from it. The opposite
        // corner stays at (5, -2), so the centre is (7, 0) and the size 4 by 4.
        editor.DragCorner(Obstacle0, 2, new(8.7f, 2.2f));
        Assert.Equal("{\"center\":[7,0],\"size\":[4,1.5,4]}", ValueAt(editor, "$.obstacles[0]"));
    }

    [Fact]
    public void A_press_on_open_ground_clears_the_selection_and_leaves_no_step()
    {
        var editor = OpenLevel();
        editor.Select(Base0);
        Assert.False(editor.Press(new(15, 0), tolerance: 0.5f));
        // The press took hold of nothing, so the rest of the gesture must do nothing either.
        editor.DragTo(new(16, 1));
        editor.EndDrag();
        Assert.Null(editor.Selected);
        Assert.False(editor.CanUndo);
    }

    [Fact]
    public void The_selected_parts_grips_come_before_other_bodies_and_the_grounds_corners_are_always_there()
    {
        var editor = OpenLevel();
        Assert.Equal(new Handle(PartRef.Ground, HandleKind.Corner, 2), editor.HandleAt(new(20, 15), 0.5f));
        // Selecting the disc puts its grips first. Its centre is (-8, 0) and its radius 4, so its
        // rim passes through (-4, 0), the point tried below.
        editor.Select(Disc);
        // The disc's rim lies inside the rectangle above it; the selected disc's grip wins.
        Assert.Equal(new Handle(Disc, HandleKind.Rim), editor.HandleAt(new(-4, 0), 0.5f));
        Assert.Equal(new Handle(Leader0, HandleKind.Body), editor.HandleAt(new(0.3f, -9), 0.5f));
    }

    [Fact]
    public void A_new_edit_after_an_undo_drops_what_could_have_been_redone()
    {
        var editor = OpenLevel();
        editor.Move(Base1, new(2, 11));
        editor.Undo();
        Assert.True(editor.CanRedo);
        // An edit made after an undo starts a new line of history, so the step undone above can no
        // longer be reached.
        editor.Move(Base1, new(-2, 11));
        Assert.False(editor.CanRedo);
        Assert.False(editor.Redo());
    }

    [Fact]
    public void Parts_that_look_the_same_turned_and_the_ground_itself_refuse_and_leave_no_step()
    {
        var editor = OpenLevel();
        Assert.False(editor.Rotate(Disc));
        Assert.False(editor.Rotate(Base0));
        Assert.False(editor.Delete(PartRef.Ground));
        // A refused command returns false and must not record an empty step, which would make a
        // later undo seem to do nothing.
        Assert.False(editor.CanUndo);
    }
}
