using System.Numerics;

namespace Swarmhold.Platform.Physics;

/// <summary>What a step needs of one body, side by side so a pair touches one cache line per body.</summary>
internal struct BodyState
{
    public Vector3 Centre;
    public float Radius;
    public Vector3 Velocity;
    public float InverseMass;
    public Vector3 Offset;
    public bool Collides;
    public bool Grounded;
}

/// <summary>Per-step snapshot of the active bodies, kept between steps so a steady scene allocates nothing.</summary>
internal sealed class StepBuffers
{
    public Rigidbody[] Bodies = new Rigidbody[64];
    public float MaxRadius;
    public BodyState[] States = new BodyState[64];

    public Vector3[] BoxMin = new Vector3[8];
    public Vector3[] BoxMax = new Vector3[8];

    public void EnsureCapacity(int n)
    {
        if (Bodies.Length >= n) return;
        int size = Math.Max(n, Bodies.Length * 2);
        Array.Resize(ref Bodies, size);
        Array.Resize(ref States, size);
    }

    public void EnsureBoxes(int n)
    {
        if (BoxMin.Length >= n) return;
        int size = Math.Max(n, BoxMin.Length * 2);
        Array.Resize(ref BoxMin, size);
        Array.Resize(ref BoxMax, size);
    }
}
