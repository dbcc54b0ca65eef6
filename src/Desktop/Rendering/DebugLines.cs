using System.Numerics;
using Raylib_cs;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Scene;

namespace Swarmhold.Desktop.Rendering;

/// <summary>The engine's debug lines drawn in 3D, inside the camera pass, over everything.</summary>
internal sealed class DebugLines : IDebugDraw
{
    private const int CircleSegments = 40;

    public void Line(Vector3 from, Vector3 to, ColorRgba color) =>
        Raylib.DrawLine3D(InstanceData.ToRaylib(from), InstanceData.ToRaylib(to), Colors.From(color));

    /// <summary>Three great circles: the flat one reads as a range on the ground.</summary>
    public void WireSphere(Vector3 centre, float radius, ColorRgba color)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return;
        var c = Colors.From(color);
        Circle(centre, radius, Vector3.UnitX, Vector3.UnitZ, c);
        var faint = new Color(c.R, c.G, c.B, (byte)(c.A / 3));
        Circle(centre, radius, Vector3.UnitX, Vector3.UnitY, faint);
        Circle(centre, radius, Vector3.UnitZ, Vector3.UnitY, faint);
    }

    /// <summary>Everything counts as selected while the overlay is on.</summary>
    public bool IsSelected(SceneObject obj) => true;

    private static void Circle(Vector3 centre, float radius, Vector3 u, Vector3 v, Color color)
    {
        var prev = centre + u * radius;
        for (int i = 1; i <= CircleSegments; i++)
        {
            float a = i * MathF.Tau / CircleSegments;
            var next = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            Raylib.DrawLine3D(InstanceData.ToRaylib(prev), InstanceData.ToRaylib(next), color);
            prev = next;
        }
    }

    /// <summary>Draws the hooks' lines with the depth test off, so ranges show through the figures.</summary>
    public void DrawAll(Engine engine)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(2f);
        engine.DebugDraw(this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableDepthTest();
    }
}
