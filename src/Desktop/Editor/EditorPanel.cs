/*
 * Draws the level editor's side panel and handles the input on it in the same pass. Each call to
 * Draw lays the controls out from top to bottom through PanelControls and applies what was typed
 * or pressed at once. Edits of the level go straight to the LevelEditor, while requests such as
 * save or undo are returned as a PanelAction for the caller to carry out. Fields are addressed by
 * JSON paths such as $.ground.size, which find both the value in the document and the rule for it.
 * The scroll offset and the measured content height carry over from one frame to the next.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Raylib_cs;
using Swarmhold.Game.Editor;

namespace Swarmhold.Desktop.Editor;

/// <summary>What a panel button asks of the session, beyond an edit of the level.</summary>
internal enum PanelAction { None, Save, Playtest, Reload, Leave, Undo, Redo, ToggleSnap, ToggleView }

/// <summary>
/// The side panel: the tools, the file's state and its fault, the level's name, and the fields of
/// the selected part (the ground and camera when none is), each with the schema's range. Every
/// change goes to the editor as the command a key or a drag would give.
/// </summary>
internal sealed class EditorPanel
{
    /// <summary>
    /// Alpha 236 of 255 lets a little of what is already drawn beneath show through.
    /// </summary>
    private static readonly Color Back = new(16, 20, 30, 236);
    private static readonly Color Bad = new(255, 120, 100, 255);
    private static readonly Color Good = new(140, 220, 140, 255);
    private static readonly Color Ink = new(232, 236, 244, 255);

    private readonly PanelControls _controls;
    /// <summary>
    /// How many pixels the content is shifted up; 0 shows its top.
    /// </summary>
    private float _scroll;
    /// <summary>
    /// Measured at the end of Draw and used by the next frame to limit scrolling, since the height
    /// is known only once all controls are laid out.
    /// </summary>
    private float _contentHeight;

    public EditorPanel(PanelControls controls) => _controls = controls;

    public PanelControls Controls => _controls;

    /// <summary>Draws the panel at the window's right and handles what was done on it.</summary>
    public PanelAction Draw(LevelEditor editor, FrameInput input, Rectangle area, float scale, string status, bool statusIsBad, bool snap, bool topDown)
    {
        // The wheel scrolls only with the pointer over the panel, and not during a slider drag,
        // which would otherwise have its slider move away from under the pointer.
        if (Raylib.CheckCollisionPointRec(input.Mouse, area) && input.Wheel != 0f && !_controls.Sliding)
        {
            // A positive wheel step lowers the offset, back toward the top. The far limit leaves
            // 40 pixels of room below the content: 1000 high in an area of 700 scrolls to at most
            // 340. Content that fits with that room to spare does not scroll.
            _scroll = Math.Clamp(_scroll - input.Wheel * 60f * scale, 0f, MathF.Max(0f, _contentHeight - area.Height + 40f));
            // The step is used up, so the controls, which get this input below, do not see it too.
            input.Wheel = 0f;
        }
        Raylib.DrawRectangleRec(area, Back);
        // Scrolled content can start above the panel or run below it; clipping hides that part. It
        // must be ended before Draw returns, or later drawing would be clipped as well.
        Raylib.BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        float pad = 14f * scale;
        float top = area.Y + pad - _scroll;
        _controls.Begin(input, area.X + pad, top, area.Width - 2 * pad, scale);
        // The action is only returned at the end, so the rest of the panel is still drawn this
        // frame, showing the level as it was before the action.
        var action = Toolbar(editor, snap, topDown);

        var c = _controls;
        c.Space();
        c.Text(editor.File.DisplayName + (editor.IsDirty ? "  (not saved)" : "  (saved)"), editor.IsDirty ? Ink : Good, 0.95f);
        if (status.Length > 0) c.Text(status, statusIsBad ? Bad : Good);
        if (editor.File.Problem is { } problem) c.Text(problem, Bad);
        if (editor.Fault is { } fault) c.Text((fault.Part is null ? "" : "At the part in red: ") + fault.Message, Bad);

        c.Heading("Level");
        // Null means no change this frame; any text that comes back, even an empty one, is set as
        // the name.
        if (c.TextField("name", "Name", LevelDocument.Text(editor.Document.Root["name"]) ?? "", editor.Rules.Field("$.name")) is { } name)
            editor.SetName(name);
        // A base and a leader are two parts of one team and share its index, so selecting either
        // shows the same fields.
        switch (editor.Selected)
        {
            case { Kind: PartKind.Obstacle } o: Obstacle(editor, o); break;
            case { Kind: PartKind.CrowdArea } m: CrowdArea(editor, m); break;
            case { Kind: PartKind.Base or PartKind.Leader } t: Team(editor, t.Index); break;
            default: GroundAndCamera(editor); break;
        }
        c.Space();
        c.Text("Drag a part to move it, a grip to size it. R turns, Delete removes, Ctrl+Z undoes. Right-drag or the arrows pan, the wheel zooms.");
        // Adding the scroll back makes the height independent of it: with the area at 0, a scroll
        // of 100 and the last control ending at 900, the content is 1000 high.
        _contentHeight = c.Y + _scroll - area.Y;
        Raylib.EndScissorMode();

        // Drawn last, and outside the clipped, scrolled content, so it lies over the controls and
        // stays put at the panel's foot.
        if (_controls.Hint is { } hint) DrawHint(hint, area, scale);
        return action;
    }

    /// <summary>
    /// Draws three rows of buttons. A tool is switched here directly; the other two rows only name
    /// an action for the caller. Buttons gives the position of the pressed button, so the cases
    /// must keep the order of the labels.
    /// </summary>
    private PanelAction Toolbar(LevelEditor editor, bool snap, bool topDown)
    {
        var c = _controls;
        var t = editor.Tool;
        switch (c.Buttons(("Select", t == EditorTool.Select), ("Team", t == EditorTool.Team), ("Block", t == EditorTool.Obstacle),
                    ("Crowd", t == EditorTool.CrowdDisc), ("Area", t == EditorTool.CrowdRect)))
        {
            case 0: editor.Tool = EditorTool.Select; break;
            case 1: editor.Tool = EditorTool.Team; break;
            case 2: editor.Tool = EditorTool.Obstacle; break;
            case 3: editor.Tool = EditorTool.CrowdDisc; break;
            case 4: editor.Tool = EditorTool.CrowdRect; break;
        }
        // The last label names the view a press leads to, not the present one: "Tilt" while
        // looking straight down.
        var action = c.Buttons(("Undo", false), ("Redo", false), ("Snap", snap), (topDown ? "Tilt" : "Top", false)) switch
        {
            0 => PanelAction.Undo,
            1 => PanelAction.Redo,
            2 => PanelAction.ToggleSnap,
            3 => PanelAction.ToggleView,
            _ => PanelAction.None,
        };
        var file = c.Buttons(("Save", false), ("Play F5", false), ("Reload", false), ("Leave", false)) switch
        {
            0 => PanelAction.Save,
            1 => PanelAction.Playtest,
            2 => PanelAction.Reload,
            3 => PanelAction.Leave,
            _ => PanelAction.None,
        };
        // The file row wins should both rows report a press, as only one action can be returned.
        return file != PanelAction.None ? file : action;
    }

    private void GroundAndCamera(LevelEditor editor)
    {
        var c = _controls;
        c.Heading("Ground and walls");
        Numbers(editor, "$.ground.size", ["Width", "Depth"]);
        Colour(editor, "$.ground.color");
        c.Heading("Camera");
        // The offset is worked out from the last valid level, because the document being edited
        // may have a fault just now. With no valid level there are no defaults, and Numbers fills
        // in zeros.
        var camera = editor.LastValid is { } valid ? editor.Rules.CameraOffset(valid) : null;
        Numbers(editor, "$.camera.offset", ["Offset x", "Offset y", "Offset z"], editor.Rules.Field("$.camera.offset").Description,
            camera is { } o ? [o.X, o.Y, o.Z] : null);
        c.Text("Select a part on the ground for its fields, or pick a tool to place one.");
    }

    private void Obstacle(LevelEditor editor, PartRef part)
    {
        var c = _controls;
        c.Heading("Obstacle " + (part.Index + 1).ToString(CultureInfo.InvariantCulture));
        Numbers(editor, part.Path + ".center", ["Centre x", "Centre z"]);
        Numbers(editor, part.Path + ".size", ["Width", "Height", "Depth"]);
        Colour(editor, part.Path + ".color");
        PartButtons(editor, part, "Turn");
    }

    private void CrowdArea(LevelEditor editor, PartRef part)
    {
        var c = _controls;
        c.Heading("Crowd area " + (part.Index + 1).ToString(CultureInfo.InvariantCulture));
        Slider(editor, part.Path + ".count", "Mobs");
        Numbers(editor, part.Path + ".center", ["Centre x", "Centre z"]);
        var field = editor.Document.Item("mobs", part.Index);
        // The shape is told by which key the entry has: with "rect" it gets a width and depth,
        // otherwise a radius.
        if (field?["rect"] is not null) Numbers(editor, part.Path + ".rect", ["Width", "Depth"]);
        else Number(editor, part.Path + ".radius", "Radius");
        PartButtons(editor, part, "Turn");
    }

    private void Team(LevelEditor editor, int index)
    {
        var c = _controls;
        var owner = "$.teams[" + index.ToString(CultureInfo.InvariantCulture) + "]";
        var team = editor.Document.Item("teams", index);
        c.Heading("Team " + (index + 1).ToString(CultureInfo.InvariantCulture));
        Number(editor, owner + ".team_id", "Team id");
        // Anything but the exact text "Player", a missing type included, shows as an enemy.
        bool player = LevelDocument.Text(team?["type"]) == "Player";
        // The guards make a press on the button already lit do nothing, so it causes no edit.
        switch (c.Buttons(("Player", player), ("Enemy", !player)))
        {
            case 0 when !player: editor.MakePlayer(index); break;
            case 1 when player: editor.SetValue(owner + ".type", JsonValue.Create("Enemy")); break;
        }
        Numbers(editor, owner + ".base", ["Base x", "Base z"]);
        Numbers(editor, owner + ".leader", ["Leader x", "Leader z"]);

        c.Heading("Formation");
        var formation = team?["formation"] as JsonObject;
        // A missing formation, or one that is not an object, counts as "default". Explicit points
        // come before a pattern, and an object with neither becomes "?", which lights no button.
        string pattern = formation is null ? "default" : formation["points"] is not null ? "points" : LevelDocument.Text(formation["pattern"]) ?? "?";
        var choices = editor.Rules.Field(owner + ".formation.pattern").Choices;
        var buttons = new List<(string, bool)> { ("Default", pattern == "default") };
        foreach (var choice in choices) buttons.Add((Capital(choice), pattern == choice));
        if (pattern == "points") buttons.Add(("Points", true));
        // Position 0 is Default, 1 to n are the n choices, and n + 1 is Points, added only for a
        // team that has them. With 3 choices Points is 4, which the bound below leaves out: it
        // shows the state and changes nothing.
        int picked = c.Buttons([.. buttons]);
        // Either change replaces the whole formation, so points, count and spacing set before are
        // not carried over.
        if (picked == 0 && pattern != "default") editor.SetValue(owner + ".formation", null);
        else if (picked > 0 && picked <= choices.Count && choices[picked - 1] != pattern)
            editor.SetValue(owner + ".formation", new JsonObject { ["pattern"] = choices[picked - 1] });
        // The formation was read before the buttons, so a team leaving the default gets these
        // sliders from the next frame on.
        if (formation?["pattern"] is not null)
        {
            Slider(editor, owner + ".formation.count", "Warriors");
            Slider(editor, owner + ".formation.spacing", "Spacing");
        }
        if (c.Button("Turn the formation")) editor.Rotate(new PartRef(PartKind.Leader, index));

        c.Heading("Tuning");
        // The rows come from the rules' own field names, so a tuning field added there appears
        // here without a change to the panel.
        foreach (var name in editor.Rules.FieldNames(owner + ".tuning"))
            Slider(editor, owner + ".tuning." + name, Words(name));
        // Kept last because the index may mean another team, or none, once this one is gone.
        if (c.Button("Delete this team")) editor.Delete(new PartRef(PartKind.Base, index));
    }

    /// <summary>
    /// Callers draw these after the part's fields, since after a delete the part's path no longer
    /// leads to it.
    /// </summary>
    private void PartButtons(LevelEditor editor, PartRef part, string turn)
    {
        switch (_controls.Buttons((turn, false), ("Delete", false)))
        {
            case 0: editor.Rotate(part); break;
            case 1: editor.Delete(part); break;
        }
    }

    /// <summary>
    /// Begin, change and end are handled in this order so that a drag that starts and ends within
    /// one frame still has its edit inside the gesture. A reset sets null and takes precedence over
    /// a value.
    /// </summary>
    private void Slider(LevelEditor editor, string path, string label)
    {
        var move = _controls.Slider(path, label, LevelDocument.Number(JsonPath.Get(editor.Document.Root, path)), editor.Rules.Field(path));
        if (move.Began) editor.BeginGesture();
        if (move.Reset) editor.SetValue(path, null);
        else if (move.Value is { } v) editor.SetValue(path, LevelDocument.Value(v, 6));
        if (move.Ended) editor.EndGesture();
    }

    /// <summary>
    /// Unlike Slider, this opens no gesture: each number that comes back is an edit of its own.
    /// </summary>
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
            // The list's description is lent only to items whose own rule has none.
            if (description is not null && info.Description is null) info = info with { Description = description };
            var value = list is not null && i < list.Count ? LevelDocument.Number(list[i]) : null;
            if (_controls.Number(item, labels[i], value, info) is not { } typed) continue;
            // The list is written whole, with one item per label. Items not typed are kept from
            // the file, else taken from the defaults, else 0: with no list, defaults of 0, 30, -20
            // and 45 typed for the second, it becomes [0, 45, -20]. Kept items are cloned because
            // a JsonNode that already has a parent cannot be added to another array.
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
        // Text left blank sets null instead of an empty string, and spaces round a colour are
        // dropped before it is stored.
        if (_controls.TextField(path, "Colour", shown, editor.Rules.Field(path)) is { } typed)
            editor.SetValue(path, typed.Trim().Length == 0 ? null : JsonValue.Create(typed.Trim()));
    }

    /// <summary>
    /// The box is placed from the panel's bottom edge: at scale 1 in an area from 0 to 700 it
    /// starts at 604.
    /// </summary>
    private void DrawHint(string hint, Rectangle area, float scale)
    {
        float pad = 14f * scale;
        float height = 96f * scale;
        var box = new Rectangle(area.X, area.Y + area.Height - height, area.Width, height);
        Raylib.DrawRectangleRec(box, new Color(30, 36, 52, 250));
        _controls.TextAt(hint, box.X + pad, box.Y + pad * 0.6f, box.Width - 2 * pad, Ink);
    }

    /// <summary>
    /// The empty check guards word[0], which would throw. The invariant culture keeps "i" becoming
    /// "I" on a Turkish system too.
    /// </summary>
    private static string Capital(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];

    /// <summary>"amount_to_chase_enemy_base" as "Amount to chase enemy base".</summary>
    private static string Words(string name) => Capital(name.Replace('_', ' '));
}
