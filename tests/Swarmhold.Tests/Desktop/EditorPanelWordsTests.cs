using System.Numerics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Swarmhold.Desktop.Editor;
using Swarmhold.Game.Editor;
using Swarmhold.Game.Text;
using Swarmhold.Tests.Game.Editor;
using Swarmhold.Tests.Support;
using FrameInput = Swarmhold.Desktop.Editor.FrameInput;

namespace Swarmhold.Tests.Desktop;

/// <summary>
/// The editor's side panel in every shipped language, drawn without a window through each state
/// the model can put it in: every word from the language's table (or a name, a number, the
/// loader's line or the schema's field name), and every button's label inside its button.
/// </summary>
public sealed class EditorPanelWordsTests : IDisposable
{
    // The panel of the window the game opens at, 1280 by 720.
    private static readonly Rectangle Area = new(1280 - 420, 0, 420, 720);
    private const float Scale = 1f;
    // A label needs a little room at each end of its button to read as one, not as a squeezed word.
    private const float Margin = 3f;

    private readonly EditorFixture _files = new();

    public void Dispose() => _files.Dispose();

    [Theory]
    [MemberData(nameof(PageTour.Languages), MemberType = typeof(PageTour))]
    public void Every_word_of_every_panel_state_is_its_language_s_and_fits_its_button(string language)
    {
        var texts = EditorFixture.Rules.Content.Texts.For(language);
        Assert.Equal(language, texts.Language);
        var fileWords = new List<string>();
        var seen = Tour(texts, new RecordingPen(), fileWords);

        var allowed = new Allowed(texts, fileWords);
        var strays = seen.Where(s => !allowed.Has(s.Text)).Select(s => $"{s.State}: \"{s.Text}\"").Distinct().ToList();
        Assert.True(strays.Count == 0, "not from the table:\n" + string.Join("\n", strays));

        var cramped = seen.Where(s => s.Button is { } b && (s.X < b.X + Margin || s.X + s.Width > b.X + b.Width - Margin))
            .Select(s => $"{s.State}: \"{s.Text}\" is {s.Width:0} wide in a button of {s.Button!.Value.Width:0}").Distinct().ToList();
        Assert.True(cramped.Count == 0, string.Join("\n", cramped));

        // The tour did reach the states it means to: each of these was on the panel.
        foreach (var key in new[] { TextKeys.EDITOR_SELECT_HINT, TextKeys.EDITOR_TUNING, TextKeys.EDITOR_PATTERN_POINTS, TextKeys.EDITOR_RADIUS,
                     TextKeys.EDITOR_HEIGHT, TextKeys.EDITOR_VIEW_TILT, TextKeys.EDITOR_VIEW_TOP, TextKeys.EDITOR_FIELD_DEFAULT, TextKeys.EDITOR_WARRIORS })
            Assert.Contains(seen, s => s.Text == texts[key]);
        Assert.Contains(seen, s => s.Text == texts.Format(TextKeys.EDITOR_FILE_SAVED, "file", "tour.json"));
        Assert.Contains(seen, s => s.Text.StartsWith(texts.Format(TextKeys.EDITOR_FAULT_AT_PART, "fault", "tour.json: $.teams"), StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(PageTour.Languages), MemberType = typeof(PageTour))]
    public void The_line_of_keys_fits_the_view_beside_the_panel(string language)
    {
        var texts = EditorFixture.Rules.Content.Texts.For(language);
        // As the session draws it: 12 in from the left, at 0.8 of the panel's 17.
        float width = TextWidths.Shipped.Of(texts[TextKeys.EDITOR_KEYS], 17f * Scale * 0.8f);
        Assert.True(12f + width <= Area.X, $"{width:0} wide beside a panel at {Area.X:0}");
    }

    /// <summary>The panel drawn once in each state; what it wrote, with the state's name and the button it sat in.</summary>
    private List<Seen> Tour(TextTable texts, RecordingPen pen, List<string> fileWords)
    {
        var panel = new EditorPanel(pen, texts);
        var input = new FrameInput { Mouse = new Vector2(-1f, -1f) };
        var seen = new List<Seen>();
        void Look(LevelEditor editor, string state, bool snap = false, bool topDown = true)
        {
            pen.Clear();
            panel.Draw(editor, input, Area, Scale, "", false, snap, topDown);
            seen.AddRange(Unwrapped(pen.Texts).Select(t => t with { State = state }));
            // The file's own values (its name, colours) are shown as they stand.
            fileWords.AddRange(editor.Document.Root.ToString().Split('"'));
            if (editor.Fault is { } fault) fileWords.Add(fault.Message);
            if (editor.File.Problem is { } problem) fileWords.Add(problem);
        }

        var editor = _files.New("tour.json");
        Look(editor, "new level, nothing selected");
        Assert.True(editor.Save().IsSaved);
        Look(editor, "saved, tilted, snapping", snap: true, topDown: false);
        foreach (var tool in Enum.GetValues<EditorTool>())
        {
            editor.Tool = tool;
            Look(editor, "tool " + tool);
        }
        editor.Tool = EditorTool.Select;

        editor.Place(PartKind.Obstacle, new Vector2(5, 5));
        Look(editor, "obstacle");
        editor.Place(PartKind.CrowdArea, new Vector2(-5, 5));
        Look(editor, "crowd disc");
        editor.Place(PartKind.CrowdArea, new Vector2(-5, -5), rect: true);
        Look(editor, "crowd rectangle");

        var team = new PartRef(PartKind.Base, 1);
        editor.Select(team);
        Look(editor, "enemy team, default formation");
        editor.SetValue("$.teams[1].formation", new JsonObject { ["pattern"] = "block" });
        editor.SetValue("$.teams[1].tuning.base_hp", JsonValue.Create(50));
        Look(editor, "enemy team, a pattern and a tuning override");
        editor.Rotate(new PartRef(PartKind.Leader, 1));
        editor.Select(new PartRef(PartKind.Base, 0));
        Look(editor, "player's team");
        editor.Select(team);
        Look(editor, "enemy team, formation as points");

        editor.Move(team, new Vector2(0, 40));
        Assert.NotNull(editor.Fault?.Part);
        Look(editor, "a fault at a part");
        editor.Undo();
        editor.SetName("");
        Assert.True(editor.Fault is { Part: null });
        Look(editor, "a fault of the level");

        _files.Write("broken.json", "[1, 2]");
        var broken = _files.Open("broken.json");
        Assert.NotNull(broken.File.Problem);
        Look(broken, "a file that is not a level");
        return seen;
    }

    /// <summary>
    /// What the panel may write besides its table's words: the files' names, the team table's
    /// names, the level's own words (its name, its colours), the loader's lines (the log's text,
    /// kept as it is) and the tuning's names from the schema (the file's own, cut to their cell
    /// when long).
    /// </summary>
    private sealed class Allowed(TextTable texts, IEnumerable<string> fileWords)
    {
        private readonly WordsCheck _check = new(texts,
            new[] { "tour.json", "broken.json" }.Concat(EditorFixture.Rules.Content.TeamNames).Concat(fileWords));
        private readonly List<string> _fieldNames = EditorFixture.Rules.FieldNames("$.teams[0].tuning").Select(EditorPanel.FieldName).ToList();

        public bool Has(string text) =>
            _check.Allows(text) || _fieldNames.Contains(text) || (text.EndsWith('…') && _fieldNames.Any(n => n.StartsWith(text[..^1], StringComparison.Ordinal)));
    }

    private sealed record Seen(string Text, float X, float Y, float Size, float Width, Rectangle? Button, string State = "");

    /// <summary>A text wrapped over lines is one text again: lines of one size straight under each other, outside any button.</summary>
    private static List<Seen> Unwrapped(List<Seen> lines)
    {
        var texts = new List<Seen>();
        foreach (var line in lines)
        {
            if (texts.Count > 0 && texts[^1] is { Button: null } last && line.Button is null && line.X == last.X && line.Size == last.Size
                && MathF.Abs(line.Y - (last.Y + last.Size * 1.25f)) < 0.5f)
                texts[^1] = line with { Text = last.Text + " " + line.Text, Width = MathF.Max(last.Width, line.Width) };
            else texts.Add(line);
        }
        return texts;
    }

    /// <summary>Keeps what the panel writes and the button under each text, measuring as the window's font does.</summary>
    private sealed class RecordingPen : IPanelPen
    {
        private readonly List<Rectangle> _buttons = new();

        public List<Seen> Texts { get; } = new();

        public void Clear()
        {
            Texts.Clear();
            _buttons.Clear();
        }

        public Vector2 Measure(string text, float size) => new(TextWidths.Shipped.Of(text, size), size);

        public void Text(string text, Vector2 topLeft, float size, Color color)
        {
            float width = TextWidths.Shipped.Of(text, size);
            float middle = topLeft.Y + size / 2f;
            // A button's label is centred on it: the last button whose row holds the text's middle and whose span holds its centre.
            Rectangle? button = null;
            foreach (var b in _buttons)
                if (middle >= b.Y && middle <= b.Y + b.Height && topLeft.X + width / 2f >= b.X && topLeft.X + width / 2f <= b.X + b.Width) button = b;
            Texts.Add(new Seen(text, topLeft.X, topLeft.Y, size, width, button));
        }

        public void RoundedRect(Rectangle r, Color color) => _buttons.Add(r);
        public void Rect(Rectangle r, Color color) { }
        public void Outline(Rectangle r, float thickness, Color color) { }
        public void Dot(Vector2 center, float radius, Color color) { }
        public void Clip(Rectangle area) { }
        public void EndClip() { }
        public double Time => 0;
    }
}
