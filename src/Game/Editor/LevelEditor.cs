using System.Text.Json.Nodes;

namespace Swarmhold.Game.Editor;

/// <summary>What the pointer does on the ground: pick and drag, or place a new part.</summary>
public enum EditorTool { Select, Obstacle, CrowdDisc, CrowdRect, Team }

/// <summary>A fault of the level: the loader's message, and the part it names when it names one.</summary>
public sealed record EditorFault(string Message, string? Path, PartRef? Part);

/// <summary>
/// The level being edited, apart from any drawing or input: the document, the selection, the undo
/// history and the loader's verdict after every edit. The window and the tests drive it through
/// the same commands.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>The step of the grid that snapping keeps points and sizes on.</summary>
    public const float GRID_STEP = 1f;
    /// <summary>The smallest box a corner drag leaves; the loader's own limits still apply.</summary>
    public const float MIN_DRAG_SIZE = 0.5f;
    /// <summary>A press that moves less than this before it lets go is a click.</summary>
    public const float DRAG_START = 0.3f;

    private readonly UndoHistory _history = new();
    private LevelDocument _doc;
    private LevelCheck _check = null!;
    private LevelCheck? _lastValid;
    private string? _gestureBefore;
    private PartRef? _gestureSelected;
    private Drag? _drag;
    private bool _overwriteArmed;

    private LevelEditor(LevelRules rules, LevelFile file, LevelDocument doc)
    {
        Rules = rules;
        File = file;
        _doc = doc;
        DefaultBaseRadius = rules.DefaultBaseRadius;
        Validate();
    }

    public LevelRules Rules { get; }
    public LevelFile File { get; }
    public LevelDocument Document => _doc;
    public PartRef? Selected { get; private set; }
    public EditorTool Tool { get; set; }
    public bool Snap { get; set; }

    /// <summary>A base's radius where its team sets none, from the schema.</summary>
    public float DefaultBaseRadius { get; }

    /// <summary>Grows with every change to the document, undo and redo included: a view rebuilds what it shows when it moves.</summary>
    public int Revision { get; private set; }

    /// <summary>The loader's verdict on the document as it stands.</summary>
    public LevelCheck Check => _check;

    /// <summary>The verdict of the last moment the level was valid: what the preview and the formations show meanwhile.</summary>
    public LevelCheck? LastValid => _lastValid;

    public EditorFault? Fault { get; private set; }
    public bool IsValid => _check.IsValid;
    public bool CanUndo => _history.CanUndo;
    public bool CanRedo => _history.CanRedo;

    /// <summary>The document differs from the file as last read or saved (a new level always does).</summary>
    public bool IsDirty => File.OpenedCompact is null || File.OpenedCompact != _doc.Compact();

    // ------------------------------------------------------------------ opening

    /// <summary>
    /// The editor on a level file. A file that does not read as a level opens a starting level
    /// beside its message instead, and is left as it is until a save is confirmed.
    /// </summary>
    /// <param name="saveTo">Where saves go, when not back into the file (a shipped level copied into the player's own folder).</param>
    public static LevelEditor Open(LevelRules rules, string path, string? saveTo = null)
    {
        var source = LevelFile.At(path);
        var bytes = source.TryRead(out var problem);
        var doc = bytes is null ? null : LevelDocument.TryParse(bytes);
        if (bytes is not null && doc is null)
            problem = rules.Check(bytes, source.DisplayName).Message ?? $"{source.DisplayName}: not a JSON object";
        var target = saveTo is null ? source : LevelFile.At(saveTo);
        var editor = new LevelEditor(rules, target, doc ?? StartingLevel.Document());
        if (doc is not null && saveTo is null) target.Opened(bytes!, doc.Compact());
        if (doc is null) target.Problem = problem;
        return editor;
    }

    /// <summary>The editor on a small valid starting level, to be saved at <paramref name="path"/>.</summary>
    public static LevelEditor New(LevelRules rules, string path) => new(rules, LevelFile.At(path), StartingLevel.Document());

    /// <summary>Reads the file again; the document it replaces stays in the history. The problem when it does not read.</summary>
    public string? Reload()
    {
        var bytes = File.TryRead(out var problem);
        var doc = bytes is null ? null : LevelDocument.TryParse(bytes);
        if (bytes is not null && doc is null) problem = Rules.Check(bytes, File.DisplayName).Message;
        if (doc is null)
        {
            File.Problem = problem;
            return problem;
        }
        Edit(root =>
        {
            root.Clear();
            foreach (var (name, value) in doc.Root.ToArray())
            {
                doc.Root.Remove(name);
                root[name] = value;
            }
        });
        File.Opened(bytes!, _doc.Compact());
        return null;
    }

    // ------------------------------------------------------------------ selection and picking

    public void Select(PartRef? part)
    {
        Selected = part is { } p && Shape(p) is not null ? p : null;
    }

    public PartShape? Shape(PartRef part) => PartShapes.Of(_doc, part, DefaultBaseRadius);

    /// <summary>The part under a ground point: the smallest things first, as they are drawn on top; the ground only near its edge.</summary>
    public PartRef? PartAt(Vec2 p, float tolerance)
    {
        var parts = PartShapes.All(_doc);
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            var part = parts[i];
            if (part.Kind == PartKind.Ground || Shape(part) is not { } shape) continue;
            if (shape.Contains(p, part.Kind == PartKind.Leader ? tolerance : 0f)) return part;
        }
        return null;
    }

    /// <summary>
    /// The grip under a ground point: the selected part's corners and rim first, then the ground's
    /// corners (its walls), then any part's body.
    /// </summary>
    public Handle? HandleAt(Vec2 p, float tolerance)
    {
        foreach (var part in Selected is { } s ? new[] { s, PartRef.Ground } : [PartRef.Ground])
            if (Shape(part) is { } shape)
                foreach (var (grip, at) in PartShapes.Grips(part, shape))
                    if (Vec2.Distance(at, p) <= tolerance) return grip;
        return PartAt(p, tolerance) is { } body ? new Handle(body, HandleKind.Body) : null;
    }

    // ------------------------------------------------------------------ edits

    /// <summary>Adds a part at a ground point and selects it: a team (base and leader), an obstacle or a crowd area.</summary>
    public PartRef Place(PartKind kind, Vec2 at, bool rect = false)
    {
        at = SnapPoint(at);
        PartRef placed = default;
        Edit(root => placed = kind switch
        {
            PartKind.Obstacle => PartEdits.AddObstacle(root, at),
            PartKind.CrowdArea => PartEdits.AddCrowd(root, at, rect),
            PartKind.Base or PartKind.Leader => PartEdits.AddTeam(root, at, Rules.Content.TeamCount),
            _ => throw new ArgumentException("the ground is not placed; it is resized", nameof(kind)),
        });
        Selected = placed;
        return placed;
    }

    public void Move(PartRef part, Vec2 to) => Edit(root => PartEdits.Move(root, part, SnapPoint(to)));

    /// <summary>Drags a corner of a box to a point; the opposite corner stays (the ground keeps its centre).</summary>
    public void DragCorner(PartRef part, int corner, Vec2 to)
    {
        if (Shape(part) is not { } shape) return;
        Edit(root => PartEdits.DragCorner(root, part, shape, corner, SnapPoint(to), MIN_DRAG_SIZE));
    }

    public void Resize(PartRef part, Vec2 center, Vec2 size) => Edit(root => PartEdits.Resize(root, part, SnapPoint(center), SnapPoint(size)));

    public void SetRadius(PartRef part, float radius) =>
        Edit(root => PartEdits.SetRadius(root, part, Snap ? MathF.Max(GRID_STEP / 2, MathF.Round(radius / (GRID_STEP / 2)) * (GRID_STEP / 2)) : radius));

    /// <summary>A quarter turn; false when the part looks the same turned (a disc) or its formation is not known yet.</summary>
    public bool Rotate(PartRef part)
    {
        var formation = part.Kind == PartKind.Leader && _lastValid is { } valid ? Rules.FormationPoints(valid, part.Index) : [];
        bool turned = false;
        Edit(root => turned = PartEdits.Rotate(root, part, formation));
        return turned;
    }

    public bool Delete(PartRef part)
    {
        bool deleted = false;
        Edit(root => deleted = PartEdits.Delete(root, part));
        if (deleted) Selected = null;
        return deleted;
    }

    /// <summary>Sets a field by its JSON path (the side panel's numbers, choices and texts); null removes it, so its default applies.</summary>
    public void SetValue(string path, JsonNode? value) => Edit(root => JsonPath.Set(root, path, value));

    public void SetName(string name) => SetValue("$.name", JsonValue.Create(name));

    public void MakePlayer(int team) => Edit(root => PartEdits.MakePlayer(root, team));

    // ------------------------------------------------------------------ gestures: what a press, a drag and a release do

    /// <summary>Edits until <see cref="EndGesture"/> undo as one step (a whole drag).</summary>
    public void BeginGesture()
    {
        if (_gestureBefore is not null) return;
        _gestureBefore = _doc.Compact();
        _gestureSelected = Selected;
    }

    public void EndGesture()
    {
        if (_gestureBefore is null) return;
        var before = _gestureBefore;
        _gestureBefore = null;
        var after = _doc.Compact();
        if (after != before) _history.Push(new EditStep(before, after, _gestureSelected, Selected));
    }

    private sealed record Drag(Handle Grip, Vec2 From, Vec2 Offset, bool Placing)
    {
        public bool Moved { get; set; }
    }

    /// <summary>
    /// A press on the ground. With the select tool it takes the grip under the point (or clears the
    /// selection); with a placing tool it places a new part there, which the drag then sizes.
    /// </summary>
    /// <returns>Whether the press took something to drag.</returns>
    public bool Press(Vec2 at, float tolerance)
    {
        EndDrag();
        BeginGesture();
        if (Tool != EditorTool.Select)
        {
            var kind = Tool switch { EditorTool.Obstacle => PartKind.Obstacle, EditorTool.Team => PartKind.Base, _ => PartKind.CrowdArea };
            var placed = Place(kind, at, rect: Tool == EditorTool.CrowdRect);
            var grip = Tool switch
            {
                EditorTool.Obstacle or EditorTool.CrowdRect => new Handle(placed, HandleKind.Corner, 2),
                EditorTool.CrowdDisc => new Handle(placed, HandleKind.Rim),
                _ => new Handle(placed, HandleKind.Body),
            };
            Tool = EditorTool.Select;
            _drag = new Drag(grip, SnapPoint(at), Vec2.Zero, Placing: true);
            return true;
        }
        if (HandleAt(at, tolerance) is not { } handle)
        {
            Select(null);
            EndGesture();
            return false;
        }
        Select(handle.Part);
        var shape = Shape(handle.Part)!.Value;
        _drag = new Drag(handle, at, shape.Center - at, Placing: false);
        return true;
    }

    /// <summary>The pointer held down moves to a ground point: the grip follows it.</summary>
    public void DragTo(Vec2 at)
    {
        if (_drag is not { } drag) return;
        if (!drag.Moved && Vec2.Distance(at, drag.From) < DRAG_START) return;
        drag.Moved = true;
        var part = drag.Grip.Part;
        if (drag.Placing && drag.Grip.Kind == HandleKind.Corner)
        {
            // A new box spans from where the press was to the pointer.
            var extent = Vec2.Max(Vec2.Abs(at - drag.From), new Vec2(MIN_DRAG_SIZE));
            Resize(part, (drag.From + SnapPoint(at)) * 0.5f, Snap ? SnapPoint(extent) : extent);
            return;
        }
        switch (drag.Grip.Kind)
        {
            case HandleKind.Body:
                Move(part, at + drag.Offset);
                break;
            case HandleKind.Corner:
                DragCorner(part, drag.Grip.Corner, at);
                break;
            case HandleKind.Rim:
                if (Shape(part) is { } shape) SetRadius(part, MathF.Max(MIN_DRAG_SIZE, Vec2.Distance(at, shape.Center)));
                break;
        }
    }

    /// <summary>The pointer lets go: the press and its drag become one step of the history.</summary>
    public void EndDrag()
    {
        _drag = null;
        EndGesture();
    }

    public bool IsDragging => _drag is not null;

    // ------------------------------------------------------------------ undo

    public bool Undo()
    {
        EndDrag();
        if (_history.Undo() is not { } step) return false;
        Restore(step.Before, step.SelectedBefore);
        return true;
    }

    public bool Redo()
    {
        EndDrag();
        if (_history.Redo() is not { } step) return false;
        Restore(step.After, step.SelectedAfter);
        return true;
    }

    private void Restore(string text, PartRef? selected)
    {
        _doc = LevelDocument.FromText(text);
        Changed();
        Select(selected);
    }

    /// <summary>Every edit comes through here: one step of the history (or part of the gesture under way), then the loader's check.</summary>
    private void Edit(Action<JsonObject> change)
    {
        var before = _gestureBefore is null ? _doc.Compact() : null;
        change(_doc.Root);
        var after = _doc.Compact();
        if (before is not null)
        {
            if (after == before) return;
            _history.Push(new EditStep(before, after, Selected, Selected));
        }
        Changed();
    }

    private void Changed()
    {
        Revision++;
        _overwriteArmed = false;
        Validate();
    }

    private void Validate()
    {
        _check = Rules.Check(_doc.ToBytes(), File.DisplayName);
        if (_check.IsValid)
        {
            _lastValid = _check;
            Fault = null;
        }
        else Fault = new EditorFault(_check.Message!, _check.Path, PartRef.At(_check.Path));
    }

    private Vec2 SnapPoint(Vec2 p) => Snap ? new Vec2(MathF.Round(p.X / GRID_STEP), MathF.Round(p.Y / GRID_STEP)) * GRID_STEP : p;

    // ------------------------------------------------------------------ saving

    /// <summary>
    /// Writes the level atomically, pretty-printed with its "$schema". Refused while the level has a
    /// fault. A file on disk that did not read as a level, or that changed since it was read, is not
    /// replaced until a second save in a row asks for it. Unchanged, the file keeps its very bytes.
    /// </summary>
    public SaveOutcome Save()
    {
        EndDrag();
        if (Fault is { } fault) return new SaveOutcome(SaveResult.Invalid, "Not saved: " + fault.Message);
        var name = File.DisplayName;
        if (!_overwriteArmed)
        {
            string? why = File.Problem is { } problem
                ? $"{name} could not be read as a level when it was opened ({problem}); it is kept as it is"
                : File.ChangedOnDisk() ? $"{name} has changed on disk since it was opened" : null;
            if (why is not null)
            {
                _overwriteArmed = true;
                return new SaveOutcome(SaveResult.NeedsConfirm, $"Not saved: {why}. Save again to replace it, or reload to take the file's version.");
            }
        }
        _overwriteArmed = false;
        var compact = _doc.Compact();
        var bytes = File.OpenedBytes is { } opened && File.OpenedCompact == compact ? opened : SavedBytes();
        try
        {
            File.Write(bytes, compact);
        }
        catch (IOException e)
        {
            return new SaveOutcome(SaveResult.Failed, $"Not saved: {e.Message}. The edits are kept here.");
        }
        return new SaveOutcome(SaveResult.Saved, $"Saved {name}");
    }

    /// <summary>The document as a file: "$schema" first, pointing at the schema from where the file lies.</summary>
    private byte[] SavedBytes()
    {
        var copy = new JsonObject();
        var schema = _doc.Root["$schema"]?.DeepClone() ?? JsonValue.Create(SchemaReference());
        copy["$schema"] = schema;
        foreach (var (name, value) in _doc.Root)
            if (name != "$schema") copy[name] = value?.DeepClone();
        return LevelJsonWriter.WriteBytes(copy);
    }

    private string SchemaReference()
    {
        var dir = Path.GetDirectoryName(File.Path)!;
        var relative = Path.GetRelativePath(dir, Rules.SchemaPath);
        return (Path.IsPathRooted(relative) ? Rules.SchemaPath : relative).Replace('\\', '/');
    }

    // ------------------------------------------------------------------ play-testing

    /// <summary>
    /// The file a play-test opens: the level's own when it is saved as it stands, else a copy of
    /// the edits written to <paramref name="scratch"/>. None while the level has a fault.
    /// </summary>
    public string? PlaytestFile(string scratch, out string? problem)
    {
        problem = Fault?.Message;
        if (problem is not null) return null;
        if (!IsDirty && File.Problem is null && !File.ChangedOnDisk() && File.Exists) return File.Path;
        try
        {
            AtomicFile.WriteAllBytes(scratch, SavedBytes());
            return scratch;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The level could not be written for the play-test: {e.Message}";
            return null;
        }
    }
}
