using System.Numerics;
using Raylib_cs;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;

namespace Swarmhold.Desktop.Rendering.Landscape;

/// <summary>
/// The uploaded landscape of the scene on screen. Built when a scene with a different landscape
/// appears (a new level), kept while the same one stays, and drawn chunk by chunk, leaving out
/// the chunks the camera does not see.
/// </summary>
internal sealed class LandscapeMeshes : IDisposable
{
    private readonly List<(Mesh Mesh, Vector3 Centre, float Radius)> _chunks = new();
    private readonly InstanceBatch _still = new();
    private LandscapeKey? _key;

    public LandscapeMeshes() => _still.Add(InstanceData.Lit(Matrix4x4.Identity, ColorRgba.White, ColorRgba.Black));

    public bool HasLand => _chunks.Count > 0;

    /// <summary>The landscape to show from now on; none shows none.</summary>
    public void Use(LandscapeRenderer? land)
    {
        LandscapeKey? key = land is null ? null : new LandscapeKey(land.Size, land.GroundColor, land.Depth, land.Seed);
        if (key == _key) return;
        Release();
        _key = key;
        if (key is not { } k) return;
        foreach (var chunk in LandscapeBuilder.Build(k))
            _chunks.Add((chunk.Mesh.Upload(), chunk.Centre, chunk.Radius));
    }

    /// <summary>The chunks in view; gives the triangles sent.</summary>
    public int Draw(in ViewVolume view, Raylib_cs.Material material)
    {
        int triangles = 0;
        foreach (var (mesh, centre, radius) in _chunks)
        {
            if (!view.Contains(centre, radius)) continue;
            _still.Draw(mesh, material);
            triangles += mesh.TriangleCount;
        }
        return triangles;
    }

    /// <summary>The chunks the camera sees (the render benchmark's bare loop draws them too).</summary>
    public List<Mesh> InView(in ViewVolume view)
    {
        var seen = new List<Mesh>();
        foreach (var (mesh, centre, radius) in _chunks)
            if (view.Contains(centre, radius)) seen.Add(mesh);
        return seen;
    }

    private void Release()
    {
        foreach (var (mesh, _, _) in _chunks) Raylib.UnloadMesh(mesh);
        _chunks.Clear();
    }

    public void Dispose() => Release();
}
