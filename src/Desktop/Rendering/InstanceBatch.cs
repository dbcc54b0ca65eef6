using System.Numerics;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Instance matrices of one mesh for one frame, drawn with a single instanced call.
/// The array only grows, so steady frames allocate nothing.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] _items = new Matrix4x4[64];

    public int Count { get; private set; }
    public ReadOnlySpan<Matrix4x4> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Adds a ready raylib-side matrix (already transposed, data row filled).</summary>
    public void Add(in Matrix4x4 m)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = m;
    }

    /// <summary>Adds every matrix of another batch after this one's.</summary>
    public void Append(InstanceBatch other)
    {
        int need = Count + other.Count;
        if (need > _items.Length)
        {
            int size = _items.Length;
            while (size < need) size *= 2;
            Array.Resize(ref _items, size);
        }
        other.Items.CopyTo(_items.AsSpan(Count));
        Count = need;
    }

    public unsafe void Draw(Mesh mesh, Material material)
    {
        if (Count == 0) return;
        fixed (Matrix4x4* p = _items) Raylib.DrawMeshInstanced(mesh, material, p, Count);
    }
}
