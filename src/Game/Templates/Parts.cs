namespace Swarmhold.Game.Templates;

/// <summary>
/// Small helpers for building figures from primitive shapes. Shapes are unit-sized and centred on
/// their object (box side 1; sphere, disc and ring diameter 1; cylinder and capsule diameter 1 and
/// height 2; cone diameter 1, height 1, apex up); an object's scale sizes its shape.
/// </summary>
internal static class Parts
{
    public static SceneObject Pivot(SceneObject parent, string name, Vec3 localPosition)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static MeshRenderer Mesh(SceneObject parent, string name, MeshShape shape, Vec3 localPosition, Vec3 size, Material material,
        SkinnedMeshRenderer? group = null)
    {
        var o = Pivot(parent, name, localPosition);
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        r.Group = group;
        return r;
    }

    public static SkinnedMeshRenderer Body(SceneObject parent, string name, MeshShape shape, Vec3 localPosition, Vec3 size, Material material)
    {
        var o = Pivot(parent, name, localPosition);
        o.Transform.LocalScale = size;
        var r = o.AddComponent<SkinnedMeshRenderer>();
        r.Shape = shape;
        r.SharedMaterial = material;
        r.CastsShadow = true;
        return r;
    }

    public static SpriteRenderer Sprite(SceneObject parent, string name, SpriteShape shape, float scale, ColorRgba color, float ringInner = 0.9f)
    {
        var o = parent.CreateChild(name);
        o.Transform.LocalPosition = new Vec3(0, 0.02f, 0);
        o.Transform.LocalScale = new Vec3(scale, scale, scale);
        var s = o.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Color = color;
        s.RingInner = ringInner;
        return s;
    }

    /// <summary>
    /// A team badge that faces the camera, <paramref name="offset"/> beside its anchor as the
    /// camera sees it (world units right and up).
    /// </summary>
    public static SpriteRenderer Badge(SceneObject parent, Vec3 localPosition, float size, ColorRgba color, TeamSymbol symbol, Vec2 offset)
    {
        var badge = Sprite(parent, "Badge", SpriteShape.Badge, size, color);
        badge.Transform.LocalPosition = localPosition;
        badge.BadgeOffset = offset;
        // Held wherever the offset puts it, so it is not left out at the screen's edge.
        badge.BoundsRadius = offset.Length() + size;
        badge.Symbol = symbol;
        return badge;
    }

    public static Material Solid(string name, ColorRgba color) => new(name, color);

    public static Material Glowing(string name, ColorRgba color)
    {
        var m = new Material(name, color);
        m.SetColor(Material.Emission, color);
        return m;
    }
}
