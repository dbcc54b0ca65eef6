using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Game.Editor;

namespace Swarmhold.Desktop.Editor;

/// <summary>What the pointer and the keyboard did this frame, read once for the panel and the view.</summary>
internal sealed class FrameInput
{
    public Vector2 Mouse;
    public bool Pressed, Released, Down;
    public float Wheel;
    public readonly List<int> Chars = new();
    public readonly List<KeyboardKey> Keys = new();
    public bool Ctrl, Shift;
    private bool _ctrlLastFrame, _shiftLastFrame;

    public void Read(bool pressedByEvent, bool releasedByEvent)
    {
        Mouse = Raylib.GetMousePosition();
        Down = Raylib.IsMouseButtonDown(MouseButton.Left);
        Pressed = pressedByEvent || Raylib.IsMouseButtonPressed(MouseButton.Left);
        Released = releasedByEvent || Raylib.IsMouseButtonReleased(MouseButton.Left);
        Wheel = Raylib.GetMouseWheelMove();
        Chars.Clear();
        Keys.Clear();
        int c;
        while ((c = Raylib.GetCharPressed()) != 0) Chars.Add(c);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        while ((c = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyboardKey)c;
            ctrl |= key is KeyboardKey.LeftControl or KeyboardKey.RightControl;
            shift |= key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            Keys.Add(key);
        }
        // A quick Ctrl+S on a slow frame: Ctrl went down in one frame, and is up again before the
        // next one sees the S. A modifier counts for one frame after it was last seen.
        Ctrl = ctrl || _ctrlLastFrame;
        Shift = shift || _shiftLastFrame;
        _ctrlLastFrame = ctrl;
        _shiftLastFrame = shift;
    }
}

/// <summary>A slider's doings this frame: its drag began or ended, it has a new value, or its reset was pressed.</summary>
internal readonly record struct SliderMove(bool Began, bool Ended, double? Value, bool Reset);

/// <summary>
/// The side panel's controls, drawn and handled in one pass, top to bottom: headings, lines of
/// text, buttons, sliders, and fields that take typed text until Enter (Escape drops it).
/// </summary>
internal sealed class PanelControls
{
    private static readonly Color Face = new(44, 52, 70, 255);
    private static readonly Color FaceOn = new(66, 120, 200, 255);
    private static readonly Color FaceHover = new(60, 70, 92, 255);
    private static readonly Color Ink = new(232, 236, 244, 255);
    private static readonly Color Quiet = new(160, 170, 190, 255);
    private static readonly Color Track = new(28, 32, 44, 255);
    private static readonly Color Fill = new(96, 160, 230, 255);

    private readonly TextDrawer _text;
    private FrameInput _input = new();
    private float _x, _y, _width, _row, _font;
    private string? _focus;
    private readonly StringBuilder _typed = new();
    private string? _sliding;

    public PanelControls(TextDrawer text) => _text = text;

    /// <summary>A field has the keyboard: the editor's keys wait.</summary>
    public bool Typing => _focus is not null;

    /// <summary>A slider is held.</summary>
    public bool Sliding => _sliding is not null;

    /// <summary>The description of the field under the pointer, for the foot of the panel.</summary>
    public string? Hint { get; private set; }

    public float Y => _y;

    public void Begin(FrameInput input, float x, float y, float width, float scale)
    {
        _input = input;
        _x = x;
        _y = y;
        _width = width;
        _row = 28f * scale;
        _font = 17f * scale;
        Hint = null;
        if (!input.Down && _sliding is not null && !input.Released) _sliding = null;
    }

    /// <summary>Drops the typed text of a field that has the keyboard (a click elsewhere, Escape, an undo).</summary>
    public void Unfocus()
    {
        _focus = null;
        _typed.Clear();
    }

    public void Space(float rows = 0.35f) => _y += _row * rows;

    public void Heading(string text)
    {
        Space(0.3f);
        _text.Draw(text, new Vector2(_x, _y + _row * 0.12f), _font * 1.12f, new Color(255, 214, 120, 255));
        _y += _row;
    }

    /// <summary>Text broken into lines that fit the panel.</summary>
    public void Text(string text, Color color, float size = 0.88f)
    {
        foreach (var line in Wrap(text, _font * size, _width))
        {
            _text.Draw(line, new Vector2(_x, _y), _font * size, color);
            _y += _font * size * 1.25f;
        }
        _y += _row * 0.15f;
    }

    public void Text(string text) => Text(text, Quiet);

    /// <summary>Wrapped text at a place of its own, outside the flow of rows (the panel's foot).</summary>
    public void TextAt(string text, float x, float y, float width, Color color)
    {
        float size = _font * 0.88f;
        foreach (var line in Wrap(text, size, width))
        {
            _text.Draw(line, new Vector2(x, y), size, color);
            y += size * 1.25f;
        }
    }

    /// <summary>A row of buttons sharing the width; the index of the one clicked, or −1.</summary>
    public int Buttons(params (string Label, bool On)[] buttons)
    {
        int clicked = -1;
        float gap = 6f;
        float w = (_width - gap * (buttons.Length - 1)) / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var r = new Rectangle(_x + i * (w + gap), _y, w, _row - 4f);
            bool hover = Raylib.CheckCollisionPointRec(_input.Mouse, r);
            Raylib.DrawRectangleRounded(r, 0.3f, 4, buttons[i].On ? FaceOn : hover ? FaceHover : Face);
            var size = _text.Measure(buttons[i].Label, _font * 0.9f);
            _text.Draw(buttons[i].Label, new Vector2(r.X + (r.Width - size.X) / 2f, r.Y + (r.Height - size.Y) / 2f), _font * 0.9f, Ink);
            if (hover && _input.Pressed)
            {
                clicked = i;
                Unfocus();
            }
        }
        _y += _row;
        return clicked;
    }

    public bool Button(string label, bool on = false) => Buttons((label, on)) == 0;

    /// <summary>
    /// A number on a slider whose ends are the schema's range (on a log scale where the range spans
    /// many tens), with a field beside it to type one and a reset to the default.
    /// </summary>
    public SliderMove Slider(string id, string label, double? value, FieldInfo info)
    {
        float labelW = _width * 0.42f, fieldW = _width * 0.2f, resetW = _row - 4f;
        var shown = value ?? info.Default;
        bool isDefault = value is null;
        LabelCell(label, labelW, isDefault, info);
        var track = new Rectangle(_x + labelW, _y + _row * 0.32f, _width - labelW - fieldW - resetW - 12f, _row * 0.3f);
        var hit = new Rectangle(track.X - 6f, _y, track.Width + 12f, _row);
        Raylib.DrawRectangleRec(track, Track);
        bool began = false, ended = false;
        double? moved = null;
        if (info.HasRange)
        {
            double t = shown is { } s ? ToSlider(s, info) : 0;
            Raylib.DrawRectangleRec(track with { Width = (float)(track.Width * t) }, isDefault ? Quiet : Fill);
            Raylib.DrawCircleV(new Vector2(track.X + (float)(track.Width * t), track.Y + track.Height / 2f), _row * 0.26f, Ink);
            if (_input.Pressed && Raylib.CheckCollisionPointRec(_input.Mouse, hit))
            {
                _sliding = id;
                began = true;
                Unfocus();
            }
            if (_sliding == id)
            {
                double at = Math.Clamp((_input.Mouse.X - track.X) / track.Width, 0, 1);
                moved = Round(FromSlider(at, info), info);
                if (_input.Released || !_input.Down)
                {
                    _sliding = null;
                    ended = true;
                }
            }
        }
        var fieldRect = new Rectangle(track.X + track.Width + 6f, _y + 2f, fieldW, _row - 6f);
        var typed = Field(id, fieldRect, shown is { } v ? LevelRules.Format(v) : "");
        if (typed is not null && double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
            moved = number;
        var reset = new Rectangle(fieldRect.X + fieldW + 6f, _y + 2f, resetW, _row - 6f);
        bool resetPressed = false;
        if (!isDefault)
        {
            bool hover = Raylib.CheckCollisionPointRec(_input.Mouse, reset);
            Raylib.DrawRectangleRounded(reset, 0.3f, 4, hover ? FaceHover : Face);
            _text.Draw("×", new Vector2(reset.X + resetW * 0.28f, reset.Y), _font, Ink);
            resetPressed = hover && _input.Pressed;
        }
        _y += _row;
        return new SliderMove(began, ended, moved, resetPressed);
    }

    /// <summary>A number typed into a field; the number once Enter is pressed, else none.</summary>
    public double? Number(string id, string label, double? value, FieldInfo info)
    {
        float labelW = _width * 0.42f;
        LabelCell(label, labelW, false, info);
        var typed = Field(id, new Rectangle(_x + labelW, _y + 2f, _width - labelW, _row - 6f), value is { } v ? LevelRules.Format(v) : "");
        _y += _row;
        return typed is not null && double.TryParse(typed, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n) ? n : null;
    }

    /// <summary>A line of text typed into a field; the text once Enter is pressed, else none.</summary>
    public string? TextField(string id, string label, string value, FieldInfo info)
    {
        float labelW = _width * 0.28f;
        LabelCell(label, labelW, false, info);
        var typed = Field(id, new Rectangle(_x + labelW, _y + 2f, _width - labelW, _row - 6f), value);
        _y += _row;
        return typed;
    }

    private void LabelCell(string label, float width, bool isDefault, FieldInfo info)
    {
        var cell = new Rectangle(_x, _y, width, _row);
        if (Raylib.CheckCollisionPointRec(_input.Mouse, new Rectangle(_x, _y, _width, _row)) && info.Description is { } d) Hint = d;
        _text.Draw(Shorten(label, width - 6f), new Vector2(cell.X, cell.Y + (_row - _font * 0.9f) / 2f), _font * 0.9f, isDefault ? Quiet : Ink);
    }

    /// <summary>A label cut to its cell with an ellipsis; the whole of it is in the hint below.</summary>
    private string Shorten(string label, float width)
    {
        if (_text.Measure(label, _font * 0.9f).X <= width) return label;
        while (label.Length > 1 && _text.Measure(label + "…", _font * 0.9f).X > width) label = label[..^1];
        return label.TrimEnd() + "…";
    }

    private string? Field(string id, Rectangle r, string shown)
    {
        bool focused = _focus == id;
        bool hover = Raylib.CheckCollisionPointRec(_input.Mouse, r);
        if (_input.Pressed && hover && !focused)
        {
            _focus = id;
            _typed.Clear().Append(shown);
            focused = true;
        }
        string? committed = null;
        if (focused)
        {
            foreach (var c in _input.Chars)
                if (c >= 32 && _typed.Length < 80) _typed.Append(char.ConvertFromUtf32(c));
            _input.Chars.Clear();
            foreach (var key in _input.Keys.ToArray())
            {
                if (key == KeyboardKey.Backspace && _typed.Length > 0) _typed.Length--;
                else if (key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Tab) committed = _typed.ToString();
                else if (key != KeyboardKey.Escape) continue;
                _input.Keys.Remove(key);
                if (key is KeyboardKey.Escape or KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Tab)
                {
                    Unfocus();
                    break;
                }
            }
        }
        Raylib.DrawRectangleRec(r, focused ? new Color(20, 24, 34, 255) : Track);
        if (focused) Raylib.DrawRectangleLinesEx(r, 1.5f, new Color(255, 214, 64, 255));
        var text = focused ? _typed.ToString() + (((int)(Raylib.GetTime() * 2) & 1) == 0 ? "|" : "") : shown;
        // An empty field leaves the field out of the file: the game's default applies.
        bool placeholder = !focused && shown.Length == 0;
        _text.Draw(placeholder ? "default" : Fit(text, r.Width - 8f), new Vector2(r.X + 4f, r.Y + (r.Height - _font * 0.9f) / 2f), _font * 0.9f,
            placeholder ? Quiet : Ink);
        return committed;
    }

    /// <summary>The tail of a text that fits a width: what is being typed stays in sight.</summary>
    private string Fit(string text, float width)
    {
        while (text.Length > 1 && _text.Measure(text, _font * 0.9f).X > width) text = text[1..];
        return text;
    }

    private List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && _text.Measure(next, size).X > width)
            {
                lines.Add(line.ToString());
                line.Clear().Append(word);
            }
            else line.Clear().Append(next);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }

    private static bool IsLog(FieldInfo info) => info.Minimum > 0 && info.Maximum / info.Minimum >= 100;

    private static double ToSlider(double v, FieldInfo info)
    {
        double lo = info.Minimum!.Value, hi = info.Maximum!.Value;
        if (hi <= lo) return 0;
        double t = IsLog(info) ? Math.Log(Math.Max(v, lo) / lo) / Math.Log(hi / lo) : (v - lo) / (hi - lo);
        return Math.Clamp(t, 0, 1);
    }

    private static double FromSlider(double t, FieldInfo info)
    {
        double lo = info.Minimum!.Value, hi = info.Maximum!.Value;
        return IsLog(info) ? lo * Math.Pow(hi / lo, t) : lo + (hi - lo) * t;
    }

    /// <summary>A slider's value to a step that suits its range: whole numbers for counts, three figures for fractions.</summary>
    private static double Round(double v, FieldInfo info)
    {
        if (info.IsInteger) return Math.Round(v);
        double range = info.Maximum!.Value - info.Minimum!.Value;
        double magnitude = IsLog(info) ? Math.Max(Math.Abs(v), 1e-6) : range;
        int digits = Math.Clamp(2 - (int)Math.Floor(Math.Log10(magnitude)), 0, 6);
        return Math.Clamp(Math.Round(v, digits), info.Minimum.Value, info.Maximum.Value);
    }
}
