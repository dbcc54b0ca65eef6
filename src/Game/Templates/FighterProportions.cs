namespace Swarmhold.Game.Templates;

/// <summary>The figure's proportions, in the model's own units; the window's part meshes are made to them.</summary>
public static class FighterProportions
{
    public const float SPINE_HEIGHT = 0.75f;
    public static readonly Vec3 BODY_POSITION = new(0, 0.33f, 0);
    public static readonly Vec3 BODY_SIZE = new(0.55f, 0.66f, 0.32f);
    /// <summary>Centre and diameter of the head, from the spine.</summary>
    public static readonly Vec3 HEAD_POSITION = new(0, 0.88f, 0);
    public const float HEAD_SIZE = 0.38f;
    public static readonly Vec3 LEG_SIZE = new(0.19f, 0.74f, 0.21f);
    public static readonly Vec3 ARM_SIZE = new(0.15f, 0.54f, 0.15f);
}
