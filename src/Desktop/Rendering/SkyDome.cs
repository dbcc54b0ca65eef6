using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Rendering.Meshes;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// A dome of sky round the camera, pale at the horizon and deeper blue overhead. Drawn after
/// everything solid and without writing depth, so it only fills what nothing else covered: no
/// pixel is shaded twice for it.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    public static readonly Vector3 Horizon = new(0.83f, 0.9f, 0.94f);
    public static readonly Vector3 Zenith = new(0.38f, 0.6f, 0.88f);
    public const float Radius = 420f;

    private readonly Mesh _mesh;
    private readonly Raylib_cs.Material _material;

    public int TriangleCount { get; }

    public SkyDome()
    {
        var built = Build();
        TriangleCount = built.TriangleCount;
        _mesh = built.Upload();
        _material = Raylib.LoadMaterialDefault();
    }

    public static MeshBuilder Build()
    {
        var b = new MeshBuilder();
        // From below the horizon (hidden by the sea far off) up to the top; seen from inside, so
        // it is drawn without culling faces.
        float[] heights = [-0.25f, 0f, 0.08f, 0.25f, 0.55f, 1f];
        var rings = new Ring[heights.Length];
        for (int i = 0; i < rings.Length; i++)
        {
            float h = heights[i];
            float radius = MathF.Sqrt(MathF.Max(0f, 1f - h * h)) * Radius;
            var c = Vector3.Lerp(Horizon, Zenith, MathF.Sqrt(Math.Clamp(h, 0f, 1f)));
            rings[i] = new Ring(h * Radius, radius, Paint.Own(c.X, c.Y, c.Z) with { A = 255 });
        }
        Lathe.Add(b, rings, 10, Vector3.Zero);
        return b;
    }

    /// <summary>Inside the 3D pass, after the solid geometry.</summary>
    public void Draw(Vector3 cameraPosition)
    {
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var at = Matrix4x4.CreateTranslation(InstanceData.ToRaylib(cameraPosition));
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(at));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
