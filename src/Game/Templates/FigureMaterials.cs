namespace Swarmhold.Game.Templates;

/// <summary>
/// The materials figures share (skin, weapons, mob clothes, tracers). One set per run's content,
/// never static: materials are mutable, and engines side by side must not see each other's changes.
/// </summary>
public sealed class FigureMaterials
{
    public readonly Material Skin = Parts.Solid("Skin", new ColorRgba(0.96f, 0.8f, 0.66f, 1f));
    public readonly Material Gun = Parts.Solid("Gun", new ColorRgba(0.18f, 0.18f, 0.2f, 1f));
    public readonly Material WarriorBody = Parts.Solid("Warrior", ColorRgba.White);
    public readonly Material Tracer = Parts.Glowing("Tracer", new ColorRgba(1f, 0.93f, 0.45f, 1f));
    public readonly Material MobSkin = Parts.Solid("Mob skin", new ColorRgba(0.93f, 0.78f, 0.64f, 1f));

    public readonly Material[] MobClothes =
    [
        Parts.Solid("Mob A", new ColorRgba(0.86f, 0.84f, 0.78f, 1f)),
        Parts.Solid("Mob B", new ColorRgba(0.78f, 0.74f, 0.66f, 1f)),
        Parts.Solid("Mob C", new ColorRgba(0.9f, 0.88f, 0.84f, 1f)),
    ];
}
