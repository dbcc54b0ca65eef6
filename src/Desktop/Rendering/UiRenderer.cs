/*
 * Draws one frame of UI from the engine's draw order, then the on-screen joystick on top. For each
 * live entry it tints and paints the image first and the text second, so a button's label lies
 * over its own background. Draw stores the player's text size before the loop, because DrawText
 * reads it from the field. Text is measured and drawn by the owned TextDrawer, while shapes go to
 * raylib or SymbolPainter.
 */
using System.Numerics;
using Raylib_cs;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.UI;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Paints the engine's laid-out UI back to front. The engine's screen origin is the bottom-left
/// corner; raylib's is the top-left, so every y is flipped here and only here.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const float PressedTint = 0.72f;
    private const float HoverTint = 0.88f;
    private const float SelectedTint = 1.25f;
    private static readonly Color FocusRing = new(255, 214, 64, 255);
    private const float DisabledTint = 0.55f;
    /// <summary>
    /// Inner radius of a ring as a share of its outer radius: an outer radius of 50 leaves a hole
    /// of radius 40.
    /// </summary>
    private const float RingInner = 0.8f;

    private readonly TextDrawer _text;

    /// <summary>
    /// Loading the font uploads textures, so raylib's window must be open before this runs.
    /// </summary>
    public UiRenderer(string fontPath, IEnumerable<string> texts) => _text = new TextDrawer(fontPath, texts);

    public TextDrawer Text => _text;

    // The player's text size, in place for the frame being drawn.
    private float _textScale = 1f;

    public void Draw(Engine engine)
    {
        float screenH = engine.ScreenSize.Y;
        // The setting is a percentage: 125 becomes 1.25.
        _textScale = engine.Settings.Current.UiScale / 100f;
        var order = engine.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            // Existence is tested before the scene object is touched, so the order of the two
            // conditions matters.
            if (!rect.Exists() || !rect.SceneObject.ActiveInHierarchy) continue;
            var obj = rect.SceneObject;
            var image = obj.GetComponent<UiImage>();
            if (image is not null) DrawImage(rect, image, obj.GetComponent<UiButton>(), screenH);
            var text = obj.GetComponent<UiText>();
            if (text is not null && text.Text.Length > 0) DrawText(rect, text, screenH);
        }
        if (engine.Input.Joystick is OnScreenJoystick stick) DrawJoystick(engine, stick, screenH);
    }

    /// <summary>
    /// A y-up rect is placed by its bottom edge and raylib's by its top edge, so the height is
    /// added before flipping: Y 100 and height 50 on a 1080-high screen give 930.
    /// </summary>
    private static Rectangle ToRaylib(ScreenRect r, float screenH) => new(r.X, screenH - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>
    /// The first matching state wins: disabled, pressed, selected, then hovered. A button both
    /// selected and hovered is therefore scaled by 1.25, not 0.88. An image without a button keeps
    /// its colour.
    /// </summary>
    private static ColorRgba Tinted(ColorRgba c, UiButton? button)
    {
        if (button is null) return c;
        if (!button.Interactable) return Colors.Scale(c, DisabledTint);
        if (button.IsPressed) return Colors.Scale(c, PressedTint);
        if (button.IsSelected) return Colors.Scale(c, SelectedTint);
        if (button.IsHovered) return Colors.Scale(c, HoverTint);
        return c;
    }

    private void DrawImage(UiRect rect, UiImage image, UiButton? button, float screenH)
    {
        var color = Colors.From(Tinted(image.Color, button));
        // Leaving here also skips the focus ring, so a fully transparent button shows none even
        // when selected.
        if (color.A == 0) return;
        var r = ToRaylib(rect.ScreenRect, screenH);
        if (r.Width <= 0 || r.Height <= 0) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float rotation = rect.RotationDegrees;
        // Rotation is applied to Rect and Arrow; the other shapes are drawn upright whatever the
        // rect's angle.
        switch (image.Shape)
        {
            case UiShape.Rect:
                if (MathF.Abs(rotation) < 0.01f || MathF.Abs(rotation - 360f) < 0.01f) Raylib.DrawRectangleRec(r, color);
                else
                {
                    var pivot = PivotPoint(rect, screenH);
                    // raylib puts this point of the rectangle at the given position and turns
                    // about it, so it is measured from the top-left corner: a centred pivot in a
                    // 200 by 100 rect gives (100, 50).
                    var origin = new Vector2(pivot.X - r.X, pivot.Y - r.Y);
                    // Engine angles turn counter-clockwise on a y-up screen; raylib's turn clockwise.
                    Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, r.Width, r.Height), origin, -rotation, color);
                }
                break;
            case UiShape.Rounded:
            {
                float radius = image.CornerRadius * rect.Scale;
                float shortSide = MathF.Min(r.Width, r.Height);
                // raylib takes roundness as a share of half the shorter side: radius 10 on a
                // 40-pixel side gives 0.5. The clamp turns an oversized radius into fully round
                // ends.
                float roundness = shortSide > 0 ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f;
                Raylib.DrawRectangleRounded(r, roundness, 8, color);
                break;
            }
            case UiShape.Circle:
                if (MathF.Abs(r.Width - r.Height) < 0.5f) Raylib.DrawCircleV(centre, r.Width * 0.5f, color);
                else Raylib.DrawEllipse((int)centre.X, (int)centre.Y, r.Width * 0.5f, r.Height * 0.5f, color);
                break;
            case UiShape.Ring:
            {
                float outer = MathF.Min(r.Width, r.Height) * 0.5f;
                Raylib.DrawRing(centre, outer * RingInner, outer, 0f, 360f, 48, color);
                break;
            }
            case UiShape.Symbol:
                SymbolPainter.Draw(image.Symbol, centre, MathF.Min(r.Width, r.Height) * 0.5f, color);
                break;
            case UiShape.Arrow:
                DrawArrow(PivotPoint(rect, screenH), centre, r.Width, r.Height, rotation, color);
                break;
        }
        if (button is { IsSelected: true }) DrawFocusRing(r, image, rect.Scale);
    }

    /// <summary>A bright frame just outside the focused button, so keyboard and gamepad players see where they are.</summary>
    private static void DrawFocusRing(Rectangle r, UiImage image, float scale)
    {
        // Six units at scale 1, but at least 3 pixels, which takes over below scale 0.5.
        float thick = MathF.Max(3f, 6f * scale);
        var outer = new Rectangle(r.X - thick, r.Y - thick, r.Width + 2 * thick, r.Height + 2 * thick);
        // Adding the thickness to the button's own radius keeps both curves round the same corner
        // centre.
        float radius = image.Shape == UiShape.Rounded ? image.CornerRadius * scale + thick : thick;
        float shortSide = MathF.Min(outer.Width, outer.Height);
        float roundness = shortSide > 0 ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, thick, FocusRing);
    }

    /// <summary>
    /// The pivot is a fraction of the rect counted from its bottom-left corner, so it is resolved
    /// in y-up units and flipped last.
    /// </summary>
    private static Vector2 PivotPoint(UiRect rect, float screenH)
    {
        var s = rect.ScreenRect;
        return new Vector2(s.X + s.Width * rect.Pivot.X, screenH - (s.Y + s.Height * rect.Pivot.Y));
    }

    /// <summary>An arrow pointing up the screen at zero rotation: a head over a stem, turned about the pivot.</summary>
    private static void DrawArrow(Vector2 pivot, Vector2 centre, float w, float h, float degrees, Color color)
    {
        // Corners in y-up units relative to the rect centre.
        float hw = w * 0.5f, hh = h * 0.5f;
        // For a 40 by 100 rect the tip is at (0, 50), the head's base at y 5, and the stem is 7.6
        // to either side, down to y -50.
        var tip = new Vector2(0, hh);
        var headL = new Vector2(-hw, hh * 0.1f);
        var headR = new Vector2(hw, hh * 0.1f);
        float stem = hw * 0.38f;
        var s0 = new Vector2(-stem, hh * 0.1f);
        var s1 = new Vector2(stem, hh * 0.1f);
        var s2 = new Vector2(stem, -hh);
        var s3 = new Vector2(-stem, -hh);
        float a = degrees * QuatMath.Deg2Rad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        Vector2 offset = centre - pivot;
        Vector2 P(Vector2 v)
        {
            // Turn counter-clockwise on a y-up screen about the pivot, then flip y for raylib.
            var local = new Vector2(v.X + offset.X, v.Y - offset.Y);
            // With the pivot at the centre and 90 degrees, a tip at (0, 50) turns to (-50, 0), so
            // the arrow points left.
            var turned = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            return new Vector2(pivot.X + turned.X, pivot.Y - turned.Y);
        }
        // Corners are listed counter-clockwise as seen on screen, the winding raylib's triangles
        // need; keep it when changing the points.
        Triangle(P(tip), P(headL), P(headR), color);
        Triangle(P(s0), P(s3), P(s2), color);
        Triangle(P(s0), P(s2), P(s1), color);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => SymbolPainter.Triangle(a, b, c, color);

    private void DrawText(UiRect rect, UiText text, float screenH)
    {
        float baseSize = text.FontSize * rect.Scale;
        if (baseSize < 1f) return;
        var r = ToRaylib(rect.ScreenRect, screenH);
        var measured = _text.Measure(text.Text, baseSize);
        // Measured at the base size so Fit can cap the growth: base 20, scale 1.5, width 100 in a
        // 120-wide box gives 24 instead of 30.
        float size = TextSize.Fit(baseSize, _textScale, measured.X, r.Width);
        // Letter spacing is a share of the size, so the width can be scaled instead of measured
        // again: 100 at size 20 becomes 125 at size 25.
        if (size != baseSize) measured *= size / baseSize;
        float x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - measured.X,
            _ => r.X + (r.Width - measured.X) * 0.5f,
        };
        float y = r.Y + (r.Height - measured.Y) * 0.5f;
        var pos = new Vector2(MathF.Round(x), MathF.Round(y));
        float rotation = rect.RotationDegrees;
        bool turned = MathF.Abs(rotation) > 0.01f && MathF.Abs(rotation - 360f) > 0.01f;
        if (text.Outline is { } outline && outline.A > 0)
        {
            var oc = Colors.From(outline);
            // True for the shipped font from about size 17, where 6 % reaches a pixel. Otherwise
            // the text is drawn eight times round a circle below.
            if (_text.OutlinesInOneDraw(size))
            {
                // DrawTextAt heeds its outline flag just for turned text, so upright text must
                // call DrawOutline directly.
                if (turned) DrawTextAt(text.Text, pos, size, oc, turned, rotation, r, outline: true);
                else _text.DrawOutline(text.Text, pos, size, oc);
                DrawTextAt(text.Text, pos, size, Colors.From(text.Color), turned, rotation, r);
                return;
            }
            // At size 10 the share is 0.6 pixels, so the floor of 1 keeps the outline visible.
            float d = MathF.Max(1f, size * TextDrawer.OutlineFraction);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                var o = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
                DrawTextAt(text.Text, pos + o, size, oc, turned, rotation, r);
            }
        }
        DrawTextAt(text.Text, pos, size, Colors.From(text.Color), turned, rotation, r);
    }

    private void DrawTextAt(string s, Vector2 pos, float size, Color color, bool turned, float rotation, Rectangle r, bool outline = false)
    {
        if (!turned)
        {
            _text.Draw(s, pos, size, color);
            return;
        }
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // Text turns about the centre of its box, not the rect's pivot. The origin is the centre's
        // offset from the text's corner, so at zero degrees the text lands exactly at pos.
        _text.DrawRotated(s, centre, centre - pos, -rotation, size, color, outline);
    }

    private static void DrawJoystick(Engine engine, OnScreenJoystick stick, float screenH)
    {
        if (!stick.IsDragging || !stick.Exists() || !stick.SceneObject.ActiveInHierarchy) return;
        var rect = stick.GetComponent<UiRect>();
        // Without a UiRect the scale is that of a 1920 by 1080 layout fitted to the screen: 1280
        // by 720 gives two thirds.
        float scale = rect?.Scale ?? MathF.Min(engine.ScreenSize.X / 1920f, engine.ScreenSize.Y / 1080f);
        float radius = MathF.Max(8f, stick.Radius * scale);
        var basePos = new Vector2(stick.BasePosition.X, screenH - stick.BasePosition.Y);
        var knob = new Vector2(stick.KnobPosition.X, screenH - stick.KnobPosition.Y);
        Raylib.DrawCircleV(basePos, radius, new Color(255, 255, 255, 60));
        // The rim lies inside the base circle and is 6 % of the radius thick, at least 2 pixels:
        // radius 100 gives 94 to 100.
        Raylib.DrawRing(basePos, radius - MathF.Max(2f, radius * 0.06f), radius, 0f, 360f, 48, new Color(255, 255, 255, 170));
        Raylib.DrawCircleV(knob, radius * 0.42f, new Color(255, 255, 255, 210));
    }

    /// <summary>
    /// Frees font textures, so it must run before the window closes.
    /// </summary>
    public void Dispose() => _text.Dispose();
}
