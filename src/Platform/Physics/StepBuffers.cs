using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>Per-step snapshot of the active bodies, kept between steps so a steady scene allocates nothing.</summary>
internal sealed class StepBuffers
{
    public int Count;
    public Rigidbody[] Bodies = new Rigidbody[64];
    public Vector3[] Centre = new Vector3[64];
    public Vector3[] Offset = new Vector3[64];
    public Vector3[] Velocity = new Vector3[64];
    public float[] Radius = new float[64];
    public float[] InverseMass = new float[64];
    public bool[] Collides = new bool[64];
    public bool[] Grounded = new bool[64];

    public Vector3[] HashCentre = new Vector3[64];
    public float[] HashRadius = new float[64];
    public int[] HashToBody = new int[64];

    public Vector3[] BoxMin = new Vector3[8];
    public Vector3[] BoxMax = new Vector3[8];

    public void EnsureCapacity(int n)
    {
        if (Bodies.Length >= n) return;
        int size = Math.Max(n, Bodies.Length * 2);
        Array.Resize(ref Bodies, size);
        Array.Resize(ref Centre, size);
        Array.Resize(ref Offset, size);
        Array.Resize(ref Velocity, size);
        Array.Resize(ref Radius, size);
        Array.Resize(ref InverseMass, size);
        Array.Resize(ref Collides, size);
        Array.Resize(ref Grounded, size);
        Array.Resize(ref HashCentre, size);
        Array.Resize(ref HashRadius, size);
        Array.Resize(ref HashToBody, size);
    }

    public void EnsureBoxes(int n)
    {
        if (BoxMin.Length >= n) return;
        int size = Math.Max(n, BoxMin.Length * 2);
        Array.Resize(ref BoxMin, size);
        Array.Resize(ref BoxMax, size);
    }

    /// <summary>Copies the colliding spheres into the hash input; returns how many there are.</summary>
    public int PrepareHash(int count)
    {
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            if (!Collides[i]) continue;
            HashCentre[m] = Centre[i];
            HashRadius[m] = Radius[i];
            HashToBody[m] = i;
            m++;
        }
        return m;
    }
}
