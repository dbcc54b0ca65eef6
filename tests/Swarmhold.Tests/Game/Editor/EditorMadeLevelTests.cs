/*
 * Builds a level using nothing but editor commands, saves it, then runs the saved file in the
 * headless simulation and checks the result. The editor part ends with a valid level on disk;
 * SimRunner reads that file by its path, so the JSON is the only link between the halves. The run
 * reports through its exit code, a JSON summary on stdout and messages on stderr, and the
 * assertions compare that summary with what was placed.
 */
using System.Text.Json;
using Swarmhold.Game.Boot;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Game.Editor;

namespace Swarmhold.Tests.Game.Editor;

/// <summary>A level made only through the editor's commands plays under the autopilot with the game's invariants kept.</summary>
public sealed class EditorMadeLevelTests : IDisposable
{
    private readonly EditorFixture _files = new();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void A_level_made_in_the_editor_plays_in_sim_under_the_autopilot_with_its_invariants_kept()
    {
        var editor = _files.New("made.json");
        editor.SetName("Made in the editor");
        editor.Snap = true;
        // A wider field, a third team in the east, two walls, and crowds dragged out where the teams meet.
        editor.DragCorner(PartRef.Ground, 2, new(25, 22));
        var east = editor.Place(PartKind.Base, new(18, 0));
        // Index 2 is the team just placed, as the new level starts with two.
        editor.SetValue("$.teams[2].tuning.movement_speed", LevelDocument.Value(1.3));
        editor.Rotate(new PartRef(PartKind.Leader, east.Index));
        editor.Tool = EditorTool.Obstacle;
        editor.Press(new(-8, 4), 0.5f);
        editor.DragTo(new(-4, 5));
        editor.EndDrag();
        editor.Place(PartKind.Obstacle, new(8, -6));
        // The tool is chosen again before the next press, because a finished drag puts the editor
        // back on Select.
        editor.Tool = EditorTool.CrowdRect;
        editor.Press(new(6, 4), 0.5f);
        editor.DragTo(new(14, 12));
        editor.EndDrag();
        editor.SetValue("$.mobs[1].count", LevelDocument.Value(45));
        editor.Tool = EditorTool.CrowdDisc;
        editor.Press(new(-12, -8), 0.5f);
        editor.DragTo(new(-7, -8));
        editor.EndDrag();
        editor.SetRadius(new PartRef(PartKind.Base, 0), 2.5f);
        Assert.True(editor.IsValid, editor.Fault?.Message);
        Assert.True(editor.Save().IsSaved);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions
        {
            Start = new GameStartOptions { Seed = 5, LevelFile = _files.PathOf("made.json"), DataDir = _files.PathOf("data"), EchoLogToStderr = false },
            Seconds = 90f,
            Autopilot = true,
            Json = true,
            CheckInvariants = true,
        }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        using var summary = JsonDocument.Parse(stdout.ToString());
        var root = summary.RootElement;
        Assert.Equal("Made in the editor", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("teams").GetArrayLength());
        // The new level's own crowd gives 60, the rectangle was set to 45 and the disc keeps its
        // starting count of 30, so 135 in all.
        Assert.Equal(60 + 45 + 30, root.GetProperty("mobs").GetProperty("total").GetInt32());
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        Assert.True(root.GetProperty("warriors").GetInt32() > 0, "armies were raised");
    }
}
