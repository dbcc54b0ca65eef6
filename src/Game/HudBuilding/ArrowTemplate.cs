namespace Swarmhold.Game.HudBuilding;

/// <summary>The arrow at the screen edge that points to the player's base; it pulses while "IsPulsation" is on.</summary>
public static class ArrowTemplate
{
    public static ObjectTemplate Create() => new("BaseArrow", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.Placement = UiPlacement.Screen;
        rect.Size = new Vec2(96, 96);
        var imageRect = UiParts.Rect(root, "Image", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(96, 96));
        UiParts.Image(imageRect, ColorRgba.White, UiShape.Arrow);
        var animator = root.AddComponent<Animator>();
        animator.AddBool("IsPulsation");
        var rig = root.AddComponent<Templates.PulseRig>();
        rig.Animator = animator;
    });
}
