namespace Swarmhold.Game.LevelFiles;

/// <summary>Formation points around a leader, as offsets on the ground plane (x, z).</summary>
public static class FormationPatterns
{
    /// <summary>Rings round the leader, the first one clear of the leader's own body; inner slots fill first.</summary>
    public static List<Vec2> Rings(int count, float spacing)
    {
        var points = new List<Vec2>(count);
        float radius = 1.2f + spacing * 0.5f;
        while (points.Count < count)
        {
            int onRing = Math.Max(6, (int)(2f * MathF.PI * radius / spacing));
            // Each ring starts behind the leader (−z), so a small army trails rather than leads.
            for (int i = 0; i < onRing && points.Count < count; i++)
            {
                float a = MathF.PI + i * 2f * MathF.PI / onRing;
                points.Add(new Vec2(MathF.Sin(a) * radius, MathF.Cos(a) * radius));
            }
            radius += spacing;
        }
        return points;
    }

    /// <summary>A block seven wide behind the leader.</summary>
    public static List<Vec2> Block(int count, float spacing)
    {
        const int width = 7;
        var points = new List<Vec2>(count);
        for (int i = 0; i < count; i++)
        {
            int row = i / width, col = i % width;
            points.Add(new Vec2((col - (width - 1) * 0.5f) * spacing, -1.2f - row * spacing));
        }
        return points;
    }
}
