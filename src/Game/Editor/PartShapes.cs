using System.Text.Json.Nodes;

namespace Swarmhold.Game.Editor;

/// <summary>Where a part lies on the ground: a box (<see cref="Size"/>) or a disc (<see cref="Radius"/>), about its centre.</summary>
public readonly record struct PartShape(Vec2 Center, Vec2 Size, float Radius, float Height = 0f)
{
    public bool IsDisc => Radius > 0f;
    public Vec2 Min => Center - Size * 0.5f;
    public Vec2 Max => Center + Size * 0.5f;

    /// <summary>Inside, or within <paramref name="margin"/> of the edge.</summary>
    public bool Contains(Vec2 p, float margin = 0f)
    {
        if (IsDisc) return Vec2.Distance(p, Center) <= Radius + margin;
        return p.X >= Min.X - margin && p.X <= Max.X + margin && p.Y >= Min.Y - margin && p.Y <= Max.Y + margin;
    }

    /// <summary>The corners, anticlockwise from the one at lowest x and z.</summary>
    public Vec2 Corner(int i) => i switch
    {
        0 => Min,
        1 => new Vec2(Max.X, Min.Y),
        2 => Max,
        _ => new Vec2(Min.X, Max.Y),
    };
}

/// <summary>The grips of a part: its body (moves it), a corner (resizes a box), its rim (sets a disc's radius).</summary>
public enum HandleKind { Body, Corner, Rim }

public readonly record struct Handle(PartRef Part, HandleKind Kind, int Corner = 0);

/// <summary>The parts of a level document as shapes on the ground, for drawing and picking.</summary>
public static class PartShapes
{
    /// <summary>A leader's body, as the loader keeps obstacles clear of it.</summary>
    public const float LEADER_RADIUS = 0.5f;

    /// <summary>Every part the document holds in a readable form, the ground first and the leaders last (drawn on top).</summary>
    public static List<PartRef> All(LevelDocument doc)
    {
        var parts = new List<PartRef>();
        if (Of(doc, PartRef.Ground, 0f) is not null) parts.Add(PartRef.Ground);
        for (int i = 0; i < doc.Count("mobs"); i++) parts.Add(new PartRef(PartKind.CrowdArea, i));
        for (int i = 0; i < doc.Count("obstacles"); i++) parts.Add(new PartRef(PartKind.Obstacle, i));
        for (int i = 0; i < doc.Count("teams"); i++) parts.Add(new PartRef(PartKind.Base, i));
        for (int i = 0; i < doc.Count("teams"); i++) parts.Add(new PartRef(PartKind.Leader, i));
        return parts;
    }

    /// <summary>The shape of a part; none when the document does not hold it in a form that reads.</summary>
    /// <param name="defaultBaseRadius">A base's radius when its team does not set one.</param>
    public static PartShape? Of(LevelDocument doc, PartRef part, float defaultBaseRadius)
    {
        switch (part.Kind)
        {
            case PartKind.Ground:
            {
                var size = LevelDocument.Point((doc.Root["ground"] as JsonObject)?["size"]);
                return size is { } s ? new PartShape(Vec2.Zero, s, 0f) : null;
            }
            case PartKind.Obstacle:
            {
                var o = doc.Item("obstacles", part.Index);
                if (LevelDocument.Point(o?["center"]) is not { } c || LevelDocument.Triple(o?["size"]) is not { } s) return null;
                return new PartShape(c, new Vec2(s.X, s.Z), 0f, s.Y);
            }
            case PartKind.Base:
            {
                var team = doc.Item("teams", part.Index);
                if (LevelDocument.Point(team?["base"]) is not { } c) return null;
                return new PartShape(c, Vec2.Zero, BaseRadius(team!, defaultBaseRadius));
            }
            case PartKind.Leader:
            {
                var team = doc.Item("teams", part.Index);
                return LevelDocument.Point(team?["leader"]) is { } c ? new PartShape(c, Vec2.Zero, LEADER_RADIUS) : null;
            }
            default:
            {
                var field = doc.Item("mobs", part.Index);
                if (LevelDocument.Point(field?["center"]) is not { } c) return null;
                if (LevelDocument.Number(field!["radius"]) is { } r && r > 0) return new PartShape(c, Vec2.Zero, (float)r);
                if (LevelDocument.Point(field["rect"]) is { } rect) return new PartShape(c, rect, 0f);
                return null;
            }
        }
    }

    public static float BaseRadius(JsonObject team, float defaultRadius) =>
        LevelDocument.Number((team["tuning"] as JsonObject)?["base_radius"]) is { } r && r > 0 ? (float)r : defaultRadius;

    /// <summary>The grips a part offers besides its body.</summary>
    public static List<(Handle Handle, Vec2 At)> Grips(PartRef part, PartShape shape)
    {
        var grips = new List<(Handle, Vec2)>(4);
        switch (part.Kind)
        {
            case PartKind.Leader:
                break;
            case PartKind.Base:
            case PartKind.CrowdArea when shape.IsDisc:
                grips.Add((new Handle(part, HandleKind.Rim), shape.Center + new Vec2(shape.Radius, 0f)));
                break;
            default:
                for (int i = 0; i < 4; i++) grips.Add((new Handle(part, HandleKind.Corner, i), shape.Corner(i)));
                break;
        }
        return grips;
    }
}
