namespace Swarmhold.Tests.Support;

/// <summary>
/// A hash of every live object's world pose bits, every body's velocity and every renderer's
/// seen flag: two runs that agree on it played the same frame to the bit.
/// </summary>
public static class PoseFingerprint
{
    public static ulong Of(Engine engine)
    {
        ulong h = 14695981039346656037ul;
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) continue;
            o.Transform.GetWorldPose(out var p, out var q, out var s);
            Mix(ref h, p.X, p.Y, p.Z);
            Mix(ref h, q.X, q.Y, q.Z);
            Mix(ref h, q.W, s.X, s.Y);
            Mix(ref h, s.Z, o.ActiveInHierarchy ? 1 : 0, 0);
            foreach (var c in o.Components)
            {
                if (c is Rigidbody b) Mix(ref h, b.Velocity.X, b.Velocity.Y, b.Velocity.Z);
                else if (c is Renderer r) Mix(ref h, r.IsVisible ? 1 : 0, 0, 0);
            }
        }
        return h;
    }

    private static void Mix(ref ulong h, float a, float b, float c)
    {
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(a)) * 1099511628211ul;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(b)) * 1099511628211ul;
        h = (h ^ (uint)BitConverter.SingleToInt32Bits(c)) * 1099511628211ul;
    }
}
