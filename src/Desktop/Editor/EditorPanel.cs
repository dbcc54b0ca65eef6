using System.Globalization;
using System.Text.Json.Nodes;
using Raylib_cs;
using Swarmhold.Game.Editor;
using Swarmhold.Game.Text;

namespace Swarmhold.Desktop.Editor;

/// <summary>What a panel button asks of the session, beyond an edit of the level.</summary>
internal enum PanelAction { None, Save, Playtest, Reload, Leave, Undo, Redo, ToggleSnap, ToggleView }

/// <summary>
/// The side panel: the tools, the file's state and its fault, the level's name, and the fields of
/// the selected part (the ground and camera when none is), each with the schema's range. Every
/// change goes to the editor as the command a key or a drag would give. Its words are the
/// player's language; the tuning's names and every description are the schema's own.
/// </summary>
internal sealed class EditorPanel
{
    private static readonly Color Back = new(16, 20, 30, 236);
    private static readonly Color Bad = new(255, 120, 100, 255);
    private static readonly Color Good = new(140, 220, 140, 255);
    private static readonly Color Ink = new(232, 236, 244, 255);

    private readonly IPanelPen _pen;
    private readonly PanelControls _controls;
    private readonly TextTable _texts;
    private float _scroll;
    private float _contentHeight;

    public EditorPanel(IPanelPen pen, TextTable texts)
    {
        _pen = pen;
        _texts = texts;
        _controls = new PanelControls(pen, texts[TextKeys.EDITOR_FIELD_DEFAULT]);
    }

    public PanelControls Controls => _controls;

    /// <summary>Draws the panel at the window's right and handles what was done on it.</summary>
    public PanelAction Draw(LevelEditor editor, FrameInput input, Rectangle area, float scale, string status, bool statusIsBad, bool snap, bool topDown)
    {
        if (Raylib.CheckCollisionPointRec(input.Mouse, area) && input.Wheel != 0f && !_controls.Sliding)
        {
            _scroll = Math.Clamp(_scroll - input.Wheel * 60f * scale, 0f, MathF.Max(0f, _contentHeight - area.Height + 40f));
            input.Wheel = 0f;
        }
        _pen.Rect(area, Back);
        _pen.Clip(area);
        float pad = 14f * scale;
        float top = area.Y + pad - _scroll;
        _controls.Begin(input, area.X + pad, top, area.Width - 2 * pad, scale);
        var action = Toolbar(editor, snap, topDown);

        var c = _controls;
        var t = _texts;
        c.Space();
        c.Text(t.Format(editor.IsDirty ? TextKeys.EDITOR_FILE_NOT_SAVED : TextKeys.EDITOR_FILE_SAVED, "file", editor.File.DisplayName), editor.IsDirty ? Ink : Good, 0.95f);
        if (status.Length > 0) c.Text(status, statusIsBad ? Bad : Good);
        // The file's problem and the level's fault are the loader's own lines, as the log has them.
        if (editor.File.Problem is { } problem) c.Text(problem, Bad);
        if (editor.Fault is { } fault) c.Text(fault.Part is null ? fault.Message : t.Format(TextKeys.EDITOR_FAULT_AT_PART, "fault", fault.Message), Bad);

        c.Heading(t[TextKeys.EDITOR_LEVEL]);
        if (c.TextField("name", t[TextKeys.EDITOR_NAME], LevelDocument.Text(editor.Document.Root["name"]) ?? "", editor.Rules.Field("$.name")) is { } name)
            editor.SetName(name);
        switch (editor.Selected)
        {
            case { Kind: PartKind.Obstacle } o: Obstacle(editor, o); break;
            case { Kind: PartKind.CrowdArea } m: CrowdArea(editor, m); break;
            case { Kind: PartKind.Base or PartKind.Leader } team: Team(editor, team.Index); break;
            default: GroundAndCamera(editor); break;
        }
        c.Space();
        c.Text(t[TextKeys.EDITOR_HELP]);
        _contentHeight = c.Y + _scroll - area.Y;
        _pen.EndClip();

        if (_controls.Hint is { } hint) DrawHint(hint, area, scale);
        return action;
    }

    private PanelAction Toolbar(LevelEditor editor, bool snap, bool topDown)
    {
        var c = _controls;
        var w = _texts;
        var t = editor.Tool;
        switch (c.Buttons((w[TextKeys.EDITOR_TOOL_SELECT], t == EditorTool.Select), (w[TextKeys.EDITOR_TOOL_TEAM], t == EditorTool.Team),
                    (w[TextKeys.EDITOR_TOOL_BLOCK], t == EditorTool.Obstacle), (w[TextKeys.EDITOR_TOOL_CROWD], t == EditorTool.CrowdDisc),
                    (w[TextKeys.EDITOR_TOOL_AREA], t == EditorTool.CrowdRect)))
        {
            case 0: editor.Tool = EditorTool.Select; break;
            case 1: editor.Tool = EditorTool.Team; break;
            case 2: editor.Tool = EditorTool.Obstacle; break;
            case 3: editor.Tool = EditorTool.CrowdDisc; break;
            case 4: editor.Tool = EditorTool.CrowdRect; break;
        }
        var action = c.Buttons((w[TextKeys.EDITOR_UNDO], false), (w[TextKeys.EDITOR_REDO], false), (w[TextKeys.EDITOR_SNAP], snap),
                (w[topDown ? TextKeys.EDITOR_VIEW_TILT : TextKeys.EDITOR_VIEW_TOP], false)) switch
        {
            0 => PanelAction.Undo,
            1 => PanelAction.Redo,
            2 => PanelAction.ToggleSnap,
            3 => PanelAction.ToggleView,
            _ => PanelAction.None,
        };
        var file = c.Buttons((w[TextKeys.EDITOR_SAVE], false), (w[TextKeys.EDITOR_PLAY], false), (w[TextKeys.EDITOR_RELOAD], false),
                (w[TextKeys.EDITOR_LEAVE], false)) switch
        {
            0 => PanelAction.Save,
            1 => PanelAction.Playtest,
            2 => PanelAction.Reload,
            3 => PanelAction.Leave,
            _ => PanelAction.None,
        };
        return file != PanelAction.None ? file : action;
    }

    private void GroundAndCamera(LevelEditor editor)
    {
        var c = _controls;
        var t = _texts;
        c.Heading(t[TextKeys.EDITOR_GROUND]);
        Numbers(editor, "$.ground.size", [t[TextKeys.EDITOR_WIDTH], t[TextKeys.EDITOR_DEPTH]]);
        Colour(editor, "$.ground.color");
        c.Heading(t[TextKeys.EDITOR_CAMERA]);
        var camera = editor.LastValid is { } valid ? editor.Rules.CameraOffset(valid) : null;
        Numbers(editor, "$.camera.offset", [t[TextKeys.EDITOR_OFFSET_X], t[TextKeys.EDITOR_OFFSET_Y], t[TextKeys.EDITOR_OFFSET_Z]],
            editor.Rules.Field("$.camera.offset").Description, camera is { } o ? [o.X, o.Y, o.Z] : null);
        c.Text(t[TextKeys.EDITOR_SELECT_HINT]);
    }

    private void Obstacle(LevelEditor editor, PartRef part)
    {
        var c = _controls;
        var t = _texts;
        c.Heading(t.Format(TextKeys.EDITOR_OBSTACLE, "number", part.Index + 1));
        Numbers(editor, part.Path + ".center", [t[TextKeys.EDITOR_CENTRE_X], t[TextKeys.EDITOR_CENTRE_Z]]);
        Numbers(editor, part.Path + ".size", [t[TextKeys.EDITOR_WIDTH], t[TextKeys.EDITOR_HEIGHT], t[TextKeys.EDITOR_DEPTH]]);
        Colour(editor, part.Path + ".color");
        PartButtons(editor, part);
    }

    private void CrowdArea(LevelEditor editor, PartRef part)
    {
        var c = _controls;
        var t = _texts;
        c.Heading(t.Format(TextKeys.EDITOR_CROWD_AREA, "number", part.Index + 1));
        Slider(editor, part.Path + ".count", t[TextKeys.EDITOR_MOBS]);
        Numbers(editor, part.Path + ".center", [t[TextKeys.EDITOR_CENTRE_X], t[TextKeys.EDITOR_CENTRE_Z]]);
        var field = editor.Document.Item("mobs", part.Index);
        if (field?["rect"] is not null) Numbers(editor, part.Path + ".rect", [t[TextKeys.EDITOR_WIDTH], t[TextKeys.EDITOR_DEPTH]]);
        else Number(editor, part.Path + ".radius", t[TextKeys.EDITOR_RADIUS]);
        PartButtons(editor, part);
    }

    private void Team(LevelEditor editor, int index)
    {
        var c = _controls;
        var owner = "$.teams[" + index.ToString(CultureInfo.InvariantCulture) + "]";
        var team = editor.Document.Item("teams", index);
        var t = _texts;
        c.Heading(t.Format(TextKeys.EDITOR_TEAM, "number", index + 1));
        Number(editor, owner + ".team_id", t[TextKeys.EDITOR_TEAM_ID]);
        bool player = LevelDocument.Text(team?["type"]) == "Player";
        switch (c.Buttons((t[TextKeys.EDITOR_PLAYER], player), (t[TextKeys.EDITOR_ENEMY], !player)))
        {
            case 0 when !player: editor.MakePlayer(index); break;
            case 1 when player: editor.SetValue(owner + ".type", JsonValue.Create("Enemy")); break;
        }
        Numbers(editor, owner + ".base", [t[TextKeys.EDITOR_BASE_X], t[TextKeys.EDITOR_BASE_Z]]);
        Numbers(editor, owner + ".leader", [t[TextKeys.EDITOR_LEADER_X], t[TextKeys.EDITOR_LEADER_Z]]);

        c.Heading(t[TextKeys.EDITOR_FORMATION]);
        var formation = team?["formation"] as JsonObject;
        string pattern = formation is null ? "default" : formation["points"] is not null ? "points" : LevelDocument.Text(formation["pattern"]) ?? "?";
        var choices = editor.Rules.Field(owner + ".formation.pattern").Choices;
        var buttons = new List<(string, bool)> { (t[TextKeys.EDITOR_PATTERN_DEFAULT], pattern == "default") };
        foreach (var choice in choices) buttons.Add((PatternName(choice), pattern == choice));
        if (pattern == "points") buttons.Add((t[TextKeys.EDITOR_PATTERN_POINTS], true));
        int picked = c.Buttons([.. buttons]);
        if (picked == 0 && pattern != "default") editor.SetValue(owner + ".formation", null);
        else if (picked > 0 && picked <= choices.Count && choices[picked - 1] != pattern)
            editor.SetValue(owner + ".formation", new JsonObject { ["pattern"] = choices[picked - 1] });
        if (formation?["pattern"] is not null)
        {
            Slider(editor, owner + ".formation.count", t[TextKeys.EDITOR_WARRIORS]);
            Slider(editor, owner + ".formation.spacing", t[TextKeys.EDITOR_SPACING]);
        }
        if (c.Button(t[TextKeys.EDITOR_TURN_FORMATION])) editor.Rotate(new PartRef(PartKind.Leader, index));

        c.Heading(t[TextKeys.EDITOR_TUNING]);
        foreach (var name in editor.Rules.FieldNames(owner + ".tuning"))
            Slider(editor, owner + ".tuning." + name, FieldName(name));
        if (c.Button(t[TextKeys.EDITOR_DELETE_TEAM])) editor.Delete(new PartRef(PartKind.Base, index));
    }

    private void PartButtons(LevelEditor editor, PartRef part)
    {
        switch (_controls.Buttons((_texts[TextKeys.EDITOR_TURN], false), (_texts[TextKeys.EDITOR_DELETE], false)))
        {
            case 0: editor.Rotate(part); break;
            case 1: editor.Delete(part); break;
        }
    }

    private void Slider(LevelEditor editor, string path, string label)
    {
        var move = _controls.Slider(path, label, LevelDocument.Number(JsonPath.Get(editor.Document.Root, path)), editor.Rules.Field(path));
        if (move.Began) editor.BeginGesture();
        if (move.Reset) editor.SetValue(path, null);
        else if (move.Value is { } v) editor.SetValue(path, LevelDocument.Value(v, 6));
        if (move.Ended) editor.EndGesture();
    }

    private void Number(LevelEditor editor, string path, string label)
    {
        if (_controls.Number(path, label, LevelDocument.Number(JsonPath.Get(editor.Document.Root, path)), editor.Rules.Field(path)) is { } v)
            editor.SetValue(path, LevelDocument.Value(v, 6));
    }

    /// <summary>One field per item of a list of numbers ([x, z], [width, height, depth]); a list not in the file starts from the game's own values.</summary>
    private void Numbers(LevelEditor editor, string path, string[] labels, string? description = null, float[]? defaults = null)
    {
        var list = JsonPath.Get(editor.Document.Root, path) as JsonArray;
        for (int i = 0; i < labels.Length; i++)
        {
            var item = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var info = editor.Rules.Field(item);
            if (description is not null && info.Description is null) info = info with { Description = description };
            var value = list is not null && i < list.Count ? LevelDocument.Number(list[i]) : null;
            if (_controls.Number(item, labels[i], value, info) is not { } typed) continue;
            var updated = new JsonArray();
            for (int k = 0; k < labels.Length; k++)
                updated.Add(k == i ? LevelDocument.Value(typed, 6)
                    : list is not null && k < list.Count ? list[k]?.DeepClone()
                    : LevelDocument.Value(defaults is not null && k < defaults.Length ? defaults[k] : 0));
            editor.SetValue(path, updated);
        }
    }

    private void Colour(LevelEditor editor, string path)
    {
        var shown = LevelDocument.Text(JsonPath.Get(editor.Document.Root, path)) ?? "";
        if (_controls.TextField(path, _texts[TextKeys.EDITOR_COLOUR], shown, editor.Rules.Field(path)) is { } typed)
            editor.SetValue(path, typed.Trim().Length == 0 ? null : JsonValue.Create(typed.Trim()));
    }

    private void DrawHint(string hint, Rectangle area, float scale)
    {
        float pad = 14f * scale;
        float height = 96f * scale;
        var box = new Rectangle(area.X, area.Y + area.Height - height, area.Width, height);
        _pen.Rect(box, new Color(30, 36, 52, 250));
        _controls.TextAt(hint, box.X + pad, box.Y + pad * 0.6f, box.Width - 2 * pad, Ink);
    }

    /// <summary>A pattern of the schema by its name in the table; one the table does not know yet by the schema's word.</summary>
    private string PatternName(string choice)
    {
        var key = TextKeys.EDITOR_PATTERN_PREFIX + choice;
        return _texts.Has(key) ? _texts[key] : Capital(choice);
    }

    private static string Capital(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];

    /// <summary>
    /// "amount_to_chase_enemy_base" as "Amount to chase enemy base": the file's own field name in
    /// every language, so what the panel says is what the file holds.
    /// </summary>
    internal static string FieldName(string name) => Capital(name.Replace('_', ' '));
}
