using System.Numerics;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Collects triangles in the scene's own (left-handed) local space and uploads them as a raylib mesh.
/// The renderer mirrors z on the way to raylib, so triangles are stored with reversed winding
/// to stay front-facing after the mirror.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();

    public int TriangleCount => _positions.Count / 3;

    /// <summary>A triangle counter-clockwise seen from outside, with one normal per corner.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        _positions.Add(a); _positions.Add(c); _positions.Add(b);
        _normals.Add(na); _normals.Add(nc); _normals.Add(nb);
    }

    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Triangle(a, b, c, n, n, n);
    }

    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        FlatTriangle(a, b, c);
        FlatTriangle(a, c, d);
    }

    public unsafe Mesh Upload()
    {
        int count = _positions.Count;
        var mesh = new Mesh { VertexCount = count, TriangleCount = count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            var p = _positions[i];
            var n = _normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
