using System.Numerics;
using Raylib_cs;
using Swarmhold.Platform.Rendering;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Paints a team symbol in the UI from plain triangles and circles, which raylib batches with
/// the rest of the UI: a dark edge first, then the symbol over it.
/// </summary>
internal static class SymbolPainter
{
    private static readonly Color Edge = new(10, 12, 18, 150);

    /// <summary>The symbol centred on <paramref name="centre"/> (screen pixels, y down), <paramref name="radius"/> across half.</summary>
    public static void Draw(TeamSymbol symbol, Vector2 centre, float radius, Color color)
    {
        Shape(symbol, centre, radius * 1.2f, Edge);
        Shape(symbol, centre, radius, color);
    }

    private static void Shape(TeamSymbol symbol, Vector2 c, float r, Color color)
    {
        switch (symbol)
        {
            case TeamSymbol.Circle:
                Raylib.DrawCircleV(c, r * 0.82f, color);
                break;
            case TeamSymbol.Triangle:
                Polygon(c, r * 1.02f, 3, 90f, color, offsetY: r * 0.14f);
                break;
            case TeamSymbol.Square:
                Polygon(c, r * 0.98f, 4, 45f, color);
                break;
            case TeamSymbol.Diamond:
                Polygon(c, r * 0.98f, 4, 90f, color);
                break;
            case TeamSymbol.Star:
                Star(c, r, color);
                break;
            case TeamSymbol.Hexagon:
                Polygon(c, r * 0.88f, 6, 90f, color);
                break;
            case TeamSymbol.Cross:
                Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.86f, c.Y - r * 0.3f, r * 1.72f, r * 0.6f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.3f, c.Y - r * 0.86f, r * 0.6f, r * 1.72f), color);
                break;
            case TeamSymbol.Heart:
                Raylib.DrawCircleV(c + new Vector2(-r * 0.4f, -r * 0.22f), r * 0.46f, color);
                Raylib.DrawCircleV(c + new Vector2(r * 0.4f, -r * 0.22f), r * 0.46f, color);
                Triangle(c + new Vector2(-r * 0.84f, -r * 0.06f), c + new Vector2(r * 0.84f, -r * 0.06f), c + new Vector2(0, r * 0.88f), color);
                break;
        }
    }

    /// <summary>A regular polygon with a corner at <paramref name="firstCorner"/> degrees (counter-clockwise from the right, y up).</summary>
    private static void Polygon(Vector2 c, float r, int corners, float firstCorner, Color color, float offsetY = 0f)
    {
        var centre = c + new Vector2(0, offsetY);
        for (int i = 0; i < corners; i++)
        {
            Triangle(centre, Corner(centre, r, firstCorner + i * 360f / corners), Corner(centre, r, firstCorner + (i + 1) * 360f / corners), color);
        }
    }

    private static void Star(Vector2 c, float r, Color color)
    {
        for (int i = 0; i < 10; i++)
        {
            float a0 = 90f + i * 36f, a1 = a0 + 36f;
            float r0 = i % 2 == 0 ? r : r * 0.44f, r1 = i % 2 == 0 ? r * 0.44f : r;
            Triangle(c, Corner(c, r0, a0), Corner(c, r1, a1), color);
        }
    }

    private static Vector2 Corner(Vector2 c, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        // Screen y grows downwards.
        return c + new Vector2(MathF.Cos(a) * r, -MathF.Sin(a) * r);
    }

    /// <summary>raylib wants counter-clockwise corners on its y-down screen; fix the order either way.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }
}
