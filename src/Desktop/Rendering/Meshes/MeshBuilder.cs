using System.Numerics;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering.Meshes;

/// <summary>
/// Collects triangles in the scene's own (left-handed) local space and uploads them as an indexed
/// raylib mesh. Corners with the same position, normal and colour are one vertex: software GL
/// shades each vertex of a draw once, so a smooth shape costs its corners, not three per triangle.
/// The renderer mirrors z on the way to raylib, so triangles are stored with reversed winding to
/// stay front-facing after the mirror.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<ushort> _indices = new();
    private readonly Dictionary<(Vector3, Vector3, Color), ushort> _known = new();
    private bool _colored;

    /// <summary>Colour given to the corners added from now on (white until set).</summary>
    public Color Paint { get; set; } = Color.White;

    public int TriangleCount => _indices.Count / 3;
    public int VertexCount => _positions.Count;

    public ReadOnlySpan<Vector3> Positions => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_positions);
    public ReadOnlySpan<Vector3> Normals => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_normals);
    public ReadOnlySpan<Color> Colors => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_colors);

    /// <summary>Corner indices, three a triangle, in the scene's winding (counter-clockwise seen from outside).</summary>
    public IEnumerable<(int A, int B, int C)> Triangles()
    {
        for (int i = 0; i < _indices.Count; i += 3) yield return (_indices[i], _indices[i + 2], _indices[i + 1]);
    }

    /// <summary>A triangle counter-clockwise seen from outside, with one normal per corner.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc) =>
        Triangle(a, b, c, na, nb, nc, Paint, Paint, Paint);

    /// <summary>As above with a colour per corner.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color pa, Color pb, Color pc)
    {
        if (_positions.Count > ushort.MaxValue - 3) throw new InvalidOperationException("mesh too big for 16-bit indices");
        _indices.Add(Corner(a, na, pa));
        _indices.Add(Corner(c, nc, pc));
        _indices.Add(Corner(b, nb, pb));
    }

    public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        if (cross.LengthSquared() < 1e-14f) return;
        var n = Vector3.Normalize(cross);
        Triangle(a, b, c, n, n, n);
    }

    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        FlatTriangle(a, b, c);
        FlatTriangle(a, c, d);
    }

    /// <summary>A box between two corners, flat-shaded, in the current paint.</summary>
    public void Box(Vector3 min, Vector3 max, bool bottom = true)
    {
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        FlatQuad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1)); // +z
        FlatQuad(P(1, 0, 0), P(0, 0, 0), P(0, 1, 0), P(1, 1, 0)); // -z
        FlatQuad(P(1, 0, 1), P(1, 0, 0), P(1, 1, 0), P(1, 1, 1)); // +x
        FlatQuad(P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0)); // -x
        FlatQuad(P(0, 1, 1), P(1, 1, 1), P(1, 1, 0), P(0, 1, 0)); // +y
        if (bottom) FlatQuad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1)); // -y
    }

    /// <summary>Every corner added so far moved, turned and scaled (normals follow).</summary>
    public void Transform(int fromVertex, Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = fromVertex; i < _positions.Count; i++)
        {
            _positions[i] = Vector3.Transform(_positions[i], m);
            _normals[i] = Vector3.Normalize(Vector3.TransformNormal(_normals[i], nm));
        }
        _known.Clear();
        for (int i = 0; i < _positions.Count; i++) _known.TryAdd((_positions[i], _normals[i], _colors[i]), (ushort)i);
    }

    /// <summary>Adds all of another mesh, moved by <paramref name="m"/>, in this builder's paint when it has none of its own.</summary>
    public void Add(MeshBuilder other, Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        Vector3 P(int i) => Vector3.Transform(other._positions[i], m);
        Vector3 N(int i) => Vector3.Normalize(Vector3.TransformNormal(other._normals[i], nm));
        foreach (var (a, b, c) in other.Triangles())
        {
            var (pa, pb, pc) = other._colored ? (other._colors[a], other._colors[b], other._colors[c]) : (Paint, Paint, Paint);
            Triangle(P(a), P(b), P(c), N(a), N(b), N(c), pa, pb, pc);
        }
    }

    private ushort Corner(Vector3 p, Vector3 n, Color paint)
    {
        var key = (p, n, paint);
        if (_known.TryGetValue(key, out var index)) return index;
        index = (ushort)_positions.Count;
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(paint);
        if (paint.R != 255 || paint.G != 255 || paint.B != 255 || paint.A != 255) _colored = true;
        _known[key] = index;
        return index;
    }

    public unsafe Mesh Upload()
    {
        int count = _positions.Count;
        var mesh = new Mesh { VertexCount = count, TriangleCount = _indices.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        for (int i = 0; i < count; i++)
        {
            var p = _positions[i];
            var n = _normals[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
        }
        if (_colored)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
            for (int i = 0; i < count; i++)
            {
                var c = _colors[i];
                mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
            }
        }
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort)));
        for (int i = 0; i < _indices.Count; i++) mesh.Indices[i] = _indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
