using Swarmhold.Platform.Rendering;

namespace Swarmhold.Desktop.Rendering.Meshes;

/// <summary>
/// Every shape the scene draws, built on the CPU (no window needed) in a near cut and, for the
/// figures' parts, a cheaper far cut.
/// </summary>
internal static class MeshLibrary
{
    public static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    /// <summary>Shapes that have a far cut, by shape index.</summary>
    public static readonly bool[] HasFarCut = Table(MeshShape.FighterBody, MeshShape.MobBodyA, MeshShape.MobBodyB, MeshShape.MobBodyC,
        MeshShape.Leg, MeshShape.Arm, MeshShape.Rifle);

    /// <summary>Shapes whose far cut is nothing: far off they are not drawn.</summary>
    public static readonly bool[] GoneFar = Table(MeshShape.Arm);

    private static bool[] Table(params MeshShape[] shapes)
    {
        var table = new bool[ShapeCount];
        foreach (var s in shapes) table[(int)s] = true;
        return table;
    }

    /// <summary>The shape's mesh; <paramref name="far"/> asks for the cheap cut, which most shapes do not have (null).</summary>
    public static MeshBuilder? Build(MeshShape shape, bool far = false) => (shape, far) switch
    {
        (MeshShape.Box, false) => ShapeMeshes.Box(),
        (MeshShape.Sphere, false) => ShapeMeshes.Sphere(),
        (MeshShape.Cylinder, false) => ShapeMeshes.Cylinder(),
        (MeshShape.Capsule, false) => ShapeMeshes.Capsule(),
        (MeshShape.Cone, false) => ShapeMeshes.Cone(),
        (MeshShape.Disc, false) => ShapeMeshes.Disc(),
        (MeshShape.Ring, false) => ShapeMeshes.Ring(),
        (MeshShape.FighterBody, _) => FigureMeshes.FighterBody(far),
        (MeshShape.MobBodyA, _) => FigureMeshes.MobBody(0, far),
        (MeshShape.MobBodyB, _) => FigureMeshes.MobBody(1, far),
        (MeshShape.MobBodyC, _) => FigureMeshes.MobBody(2, far),
        (MeshShape.Leg, _) => FigureMeshes.Leg(far),
        (MeshShape.Arm, _) => FigureMeshes.Arm(far),
        (MeshShape.Rifle, _) => FigureMeshes.Rifle(far),
        (MeshShape.Crown, false) => FigureMeshes.Crown(),
        (MeshShape.Banner, false) => FigureMeshes.Banner(),
        (MeshShape.Rock, false) => PropMeshes.Rock(),
        (MeshShape.Crate, false) => PropMeshes.Crate(),
        (MeshShape.Pillar, false) => PropMeshes.Pillar(),
        (MeshShape.Tower, false) => PropMeshes.Tower(),
        (MeshShape.Keep, false) => PropMeshes.Keep(),
        (MeshShape.Hall, false) => PropMeshes.Hall(),
        _ => null,
    };
}
