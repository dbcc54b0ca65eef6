/*
 * Draws the editor's marks in two passes. DrawLines runs inside the camera pass and puts the grid
 * and the part outlines in the world; DrawFlat follows it and projects world points through the
 * camera, so that text, dots and grips keep their size in pixels at any zoom. Nothing is
 * remembered between frames: shapes, selection and fault are read from the editor each time, and a
 * part without a shape is skipped. A Vector2 on the ground holds world X and Z, so its Y becomes Z
 * when a point is made.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Game.Editor;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Editor;

/// <summary>
/// What the editor draws over the level: the grid, an outline for every part in its colour, the
/// selected part brighter with its grips, formations and revive points, and the fault beside the
/// part it names. Lines go in the camera pass; grips, labels and the fault are drawn flat on top.
/// </summary>
internal sealed class EditorView
{
    private static readonly Color Grid = new(255, 255, 255, 28);
    private static readonly Color GridMajor = new(255, 255, 255, 60);
    private static readonly Color Wall = new(235, 238, 245, 255);
    private static readonly Color Stone = new(215, 205, 190, 255);
    private static readonly Color Crowd = new(250, 228, 130, 255);
    private static readonly Color Selected = new(255, 214, 64, 255);
    private static readonly Color Fault = new(255, 86, 70, 255);
    private static readonly Color Ground = new(96, 140, 80, 255);
    private const int CircleSegments = 48;

    private readonly TextDrawer _text;

    public EditorView(TextDrawer text) => _text = text;

    /// <summary>Inside the camera pass, over the scene. <paramref name="bare"/>: there is no scene yet, so the ground is drawn too.</summary>
    public void DrawLines(LevelEditor editor, bool bare, float gridStep)
    {
        var ground = editor.Shape(PartRef.Ground);
        if (bare && ground is { } g) Raylib.DrawPlane(Vector3.Zero, g.Size, Ground);
        Rlgl.DrawRenderBatchActive();
        if (ground is { } shape) DrawGrid(shape.Size, gridStep);
        // The handles show through what the scene puts over them.
        Rlgl.DrawRenderBatchActive();
        // Batched lines are drawn with the depth test and line width in force when the batch is
        // flushed. The flush above sends the grid out while the test is still on, so only the
        // outlines show through the scene.
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(2f);
        foreach (var part in PartShapes.All(editor.Document))
            if (editor.Shape(part) is { } s) Outline(part, s, ColorOf(editor, part), part == editor.Selected);
        // Flushed before the settings go back, or the outlines would be drawn thin and hidden
        // behind the scene.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableDepthTest();
    }

    private static void DrawGrid(Vector2 size, float step)
    {
        float hx = size.X / 2f, hz = size.Y / 2f;
        // Lines are counted from the centre, so the origin stays a strong line whatever the size:
        // 41 wide with a step of 2 gives nx = 10, lines from -20 to 20, and half a unit left over
        // at each side.
        int nx = (int)MathF.Floor(hx / step), nz = (int)MathF.Floor(hz / step);
        for (int i = -nx; i <= nx; i++)
            Line(new Vector3(i * step, 0.02f, -hz), new Vector3(i * step, 0.02f, hz), i % 5 == 0 ? GridMajor : Grid);
        for (int i = -nz; i <= nz; i++)
            Line(new Vector3(-hx, 0.02f, i * step), new Vector3(hx, 0.02f, i * step), i % 5 == 0 ? GridMajor : Grid);
    }

    private Color ColorOf(LevelEditor editor, PartRef part)
    {
        // Fault comes before selection, so a selected part at fault still shows red.
        if (editor.Fault?.Part == part) return Fault;
        if (part == editor.Selected) return Selected;
        return part.Kind switch
        {
            PartKind.Ground => Wall,
            PartKind.Obstacle => Stone,
            PartKind.CrowdArea => Crowd,
            _ => TeamColor(editor, part.Index),
        };
    }

    private static Color TeamColor(LevelEditor editor, int team)
    {
        var content = editor.Rules.Content;
        var id = LevelDocument.Number(editor.Document.Item("teams", team)?["team_id"]);
        // Grey for an id that is missing, not whole or outside 0 to TeamCount - 1: with two teams,
        // 2 and 0.5 are both grey. The cast below relies on this check.
        if (id is not { } t || t < 0 || t >= content.TeamCount || t != Math.Floor(t)) return new Color(200, 200, 200, 255);
        return Colors.From(content.TeamColor((int)t));
    }

    private static void Outline(PartRef part, PartShape s, Color color, bool selected)
    {
        float y = 0.06f;
        switch (part.Kind)
        {
            case PartKind.Obstacle:
                Raylib.DrawCubeWires(InstanceData.ToRaylib(new Vector3(s.Center.X, s.Height / 2f, s.Center.Y)), s.Size.X, s.Height, s.Size.Y, color);
                break;
            case PartKind.Leader:
                Circle(s.Center, s.Radius, y, color);
                Line(new Vector3(s.Center.X, 0f, s.Center.Y), new Vector3(s.Center.X, 2.2f, s.Center.Y), color);
                break;
            default:
                if (s.IsDisc) Circle(s.Center, s.Radius, y, color);
                else Box(s, y, color);
                break;
        }
        // The "or" belongs to the pattern, so IsDisc is asked of both kinds. A second ring, 0.15
        // units further out, sets the selected disc apart.
        if (selected && part.Kind is PartKind.Base or PartKind.CrowdArea && s.IsDisc) Circle(s.Center, s.Radius + 0.15f, y, color);
    }

    private static void Box(PartShape s, float y, Color color)
    {
        for (int i = 0; i < 4; i++)
        {
            var a = s.Corner(i);
            var b = s.Corner((i + 1) % 4);
            Line(new Vector3(a.X, y, a.Y), new Vector3(b.X, y, b.Y), color);
        }
    }

    private static void Circle(Vector2 c, float r, float y, Color color)
    {
        var prev = new Vector3(c.X + r, y, c.Y);
        for (int i = 1; i <= CircleSegments; i++)
        {
            // Steps of 7.5 degrees; the last, i = 48, is a full turn and closes the ring where
            // prev began.
            float a = i * MathF.Tau / CircleSegments;
            var next = new Vector3(c.X + MathF.Cos(a) * r, y, c.Y + MathF.Sin(a) * r);
            Line(prev, next, color);
            prev = next;
        }
    }

    private static void Line(Vector3 a, Vector3 b, Color color) => Raylib.DrawLine3D(InstanceData.ToRaylib(a), InstanceData.ToRaylib(b), color);

    // ------------------------------------------------------------------ flat, after the camera pass

    /// <summary>Labels, formations, revive points, grips and the fault, in window pixels.</summary>
    /// <param name="viewWidth">The width of the window left of the panel: the fault's box stays in it.</param>
    public void DrawFlat(LevelEditor editor, EditorCamera camera, EditorPreview preview, float fontSize, float viewWidth)
    {
        var doc = editor.Document;
        var teamNames = editor.Rules.Content.TeamNames;
        // Formations come from the last valid level but are set round the leader's present place,
        // so they follow a drag even while the level has a fault. With no valid level they are
        // left out.
        var formation = editor.LastValid;
        // Counts first: a team's name goes over the count of a crowd beside its base.
        for (int i = 0; i < doc.Count("mobs"); i++)
        {
            var part = new PartRef(PartKind.CrowdArea, i);
            if (editor.Shape(part) is not { } s) continue;
            var count = LevelDocument.Number(doc.Item("mobs", i)?["count"]);
            Label(count is { } c ? c.ToString("0", CultureInfo.InvariantCulture) : "?", camera.ScreenOf(new Vector3(s.Center.X, 0f, s.Center.Y)), fontSize * 0.9f, Crowd);
        }
        for (int i = 0; i < doc.Count("teams"); i++)
        {
            var team = doc.Item("teams", i);
            var leader = editor.Shape(new PartRef(PartKind.Leader, i));
            bool chosen = editor.Selected is { Kind: PartKind.Base or PartKind.Leader } sel && sel.Index == i;
            var color = TeamColor(editor, i);
            if (leader is { } l && formation is not null)
            {
                var dot = chosen ? color : color with { A = 110 };
                foreach (var p in editor.Rules.FormationPoints(formation, i))
                    Raylib.DrawCircleV(camera.ScreenOf(new Vector3(l.Center.X + p.X, 0f, l.Center.Y + p.Y)), chosen ? 2.6f : 1.8f, dot);
            }
            var id = LevelDocument.Number(team?["team_id"]);
            // Revive points come from the preview's last build, so they can trail the outlines
            // during a drag or a fault.
            if (id is { } t && preview.RevivePoint((int)t) is { } revive)
            {
                var at = camera.ScreenOf(new Vector3(revive.X, 0f, revive.Y));
                Raylib.DrawCircleLinesV(at, 5f, color);
                Raylib.DrawCircleLinesV(at, 2f, color);
            }
            if (editor.Shape(new PartRef(PartKind.Base, i)) is { } b)
            {
                string who = LevelDocument.Text(team?["type"]) == "Player" ? "player" : "enemy";
                // A name needs a whole id within the names; otherwise the team goes by its place
                // in the list, counted from 0.
                string name = id is { } n && n >= 0 && n < teamNames.Length && n == Math.Floor(n) ? teamNames[(int)n] : "team " + i.ToString(CultureInfo.InvariantCulture);
                Label(name + " (" + who + ")", camera.ScreenOf(new Vector3(b.Center.X, 0f, b.Center.Y + b.Radius)), fontSize * 0.85f, color, above: true);
            }
        }
        DrawGrips(editor, camera);
        if (editor.Fault is { } fault && fault.Part is { } faulty && editor.Shape(faulty) is { } shape)
            FaultNote(fault.Message, camera.ScreenOf(new Vector3(shape.Center.X, 0f, shape.Center.Y)), fontSize, viewWidth);
    }

    private static void DrawGrips(LevelEditor editor, EditorCamera camera)
    {
        foreach (var part in editor.Selected is { } s ? new[] { PartRef.Ground, s } : [PartRef.Ground])
        {
            if (editor.Shape(part) is not { } shape) continue;
            foreach (var (_, at) in PartShapes.Grips(part, shape))
            {
                var p = camera.ScreenOf(new Vector3(at.X, 0f, at.Y));
                // The size is in pixels and does not change with zoom. The square's corners lie
                // about 7 pixels from its centre, within the 9 that EditorSession gives Press as
                // tolerance.
                var r = new Rectangle(p.X - 5f, p.Y - 5f, 10f, 10f);
                Raylib.DrawRectangleRec(r, part == editor.Selected ? Selected : Wall);
                Raylib.DrawRectangleLinesEx(r, 1f, new Color(20, 20, 20, 255));
            }
        }
    }

    private void Label(string text, Vector2 at, float size, Color color, bool above = false)
    {
        var measured = _text.Measure(text, size);
        var topLeft = new Vector2(at.X - measured.X / 2f, above ? at.Y - measured.Y - 4f : at.Y - measured.Y / 2f);
        // A team's name on a dark chip stays readable over a crowd's count beside its base.
        if (above) Raylib.DrawRectangleRounded(new Rectangle(topLeft.X - 4f, topLeft.Y - 1f, measured.X + 8f, measured.Y + 2f), 0.4f, 4, new Color(10, 14, 22, 170));
        _text.Draw(text, topLeft + new Vector2(1.5f, 1.5f), size, new Color(0, 0, 0, 200));
        _text.Draw(text, topLeft, size, color);
    }

    /// <summary>The loader's message in a red box beside the part at fault.</summary>
    private void FaultNote(string message, Vector2 at, float fontSize, float viewWidth)
    {
        float size = fontSize * 0.85f;
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            // A word joins the line only while the whole stays within 21 font sizes, 357 pixels at
            // size 17. The length check lets a word wider than that stand on a line alone, with no
            // empty line before it.
            if (line.Length > 0 && _text.Measure(next, size).X > fontSize * 21f)
            {
                lines.Add(line);
                line = word;
            }
            else line = next;
        }
        lines.Add(line);
        float width = 0f;
        foreach (var l in lines) width = MathF.Max(width, _text.Measure(l, size).X);
        float lineHeight = size * 1.25f;
        // Padding is 8 pixels at each side and 5 above and below: three lines at font size 17 make
        // 3 * 18.06 + 10, about 64 pixels high.
        var box = new Rectangle(at.X + 18f, at.Y - 10f, width + 16f, lines.Count * lineHeight + 10f);
        // Kept in view, above the line of keys: a part off the ground lies near an edge. On the far side when it would cover the part.
        if (box.X + box.Width > viewWidth - 4f) box.X = at.X - 18f - box.Width;
        // The inner Max keeps the upper bound from falling below 4, where Math.Clamp would throw:
        // a view 300 wide and a box 373 wide give -77, so 4 is used.
        box.X = Math.Clamp(box.X, 4f, MathF.Max(4f, viewWidth - box.Width - 4f));
        // Two font sizes stay free at the foot; the key line starts 1.28 of them up (0.8 * 1.6).
        box.Y = Math.Clamp(box.Y, 4f, MathF.Max(4f, Raylib.GetRenderHeight() - fontSize * 2f - box.Height));
        // Drawn before the box, so that when the box is on the far side it covers the piece of
        // line running across to its left edge.
        Raylib.DrawLineEx(at, new Vector2(box.X, box.Y + 10f), 2f, Fault);
        Raylib.DrawRectangleRec(box, new Color(40, 10, 10, 225));
        Raylib.DrawRectangleLinesEx(box, 2f, Fault);
        for (int i = 0; i < lines.Count; i++)
            _text.Draw(lines[i], new Vector2(box.X + 8f, box.Y + 5f + i * lineHeight), size, new Color(255, 220, 210, 255));
    }
}
