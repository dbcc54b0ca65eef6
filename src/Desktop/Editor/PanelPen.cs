using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Rendering;

namespace Swarmhold.Desktop.Editor;

/// <summary>What the side panel draws with: the window, or a recorder that needs none (the panel's words can then be read headless).</summary>
internal interface IPanelPen
{
    Vector2 Measure(string text, float size);
    void Text(string text, Vector2 topLeft, float size, Color color);
    void Rect(Rectangle r, Color color);
    void RoundedRect(Rectangle r, Color color);
    void Outline(Rectangle r, float thickness, Color color);
    void Dot(Vector2 center, float radius, Color color);
    void Clip(Rectangle area);
    void EndClip();
    /// <summary>Seconds since the window opened: a focused field's cursor blinks by it.</summary>
    double Time { get; }
}

/// <summary>The panel drawn into the window.</summary>
internal sealed class WindowPen(TextDrawer text) : IPanelPen
{
    public Vector2 Measure(string s, float size) => text.Measure(s, size);
    public void Text(string s, Vector2 topLeft, float size, Color color) => text.Draw(s, topLeft, size, color);
    public void Rect(Rectangle r, Color color) => Raylib.DrawRectangleRec(r, color);
    public void RoundedRect(Rectangle r, Color color) => Raylib.DrawRectangleRounded(r, 0.3f, 4, color);
    public void Outline(Rectangle r, float thickness, Color color) => Raylib.DrawRectangleLinesEx(r, thickness, color);
    public void Dot(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(center, radius, color);
    public void Clip(Rectangle a) => Raylib.BeginScissorMode((int)a.X, (int)a.Y, (int)a.Width, (int)a.Height);
    public void EndClip() => Raylib.EndScissorMode();
    public double Time => Raylib.GetTime();
}
