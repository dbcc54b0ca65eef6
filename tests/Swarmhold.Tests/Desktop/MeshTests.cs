/*
 * Builds the renderer's meshes and landscape on the CPU and checks their geometry: winding,
 * extent, triangle cost, repeatability and coverage. MeshLibrary.Build gives one shape in its near
 * or far cut, and LandscapeBuilder.Build turns a key into a list of chunks, each with a mesh, a
 * centre and a radius. AssertWoundOutward serves shapes and land alike, while Covers looks
 * straight down through a chunk to find a surface under a point.
 */
using System.Numerics;
using Swarmhold.Desktop.Rendering.Landscape;
using Swarmhold.Desktop.Rendering.Meshes;

namespace Swarmhold.Tests.Desktop;

/// <summary>The shapes the renderer draws, built on the CPU and checked without a window.</summary>
public class MeshTests
{
    public static TheoryData<MeshShape, bool> EveryCut()
    {
        var data = new TheoryData<MeshShape, bool>();
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            // The near cut is tested for each shape, the far one only where HasFarCut says there
            // is one, so the far cases follow the library's own table.
            data.Add(shape, false);
            if (MeshLibrary.HasFarCut[(int)shape]) data.Add(shape, true);
        }
        return data;
    }

    /// <summary>
    /// Faces are culled from behind: a triangle wound against its normals is invisible from
    /// outside. Each triangle's winding must agree with the normals of its corners.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryCut))]
    public void Every_triangle_faces_the_way_its_normals_point(MeshShape shape, bool far)
    {
        var b = MeshLibrary.Build(shape, far)!;
        // A part that is not drawn far off has nothing there, and everything else has something.
        bool gone = far && MeshLibrary.GoneFar[(int)shape];
        // A far cut marked as gone must be truly empty. An empty mesh anywhere else would slip
        // through the winding check, which has nothing to count there.
        Assert.True(gone ? b.TriangleCount == 0 : b.TriangleCount > 0, $"{shape}{(far ? " far" : "")}: {b.TriangleCount} triangles");
        AssertWoundOutward(b, $"{shape}{(far ? " far" : "")}");
    }

    private static void AssertWoundOutward(MeshBuilder b, string what)
    {
        var p = b.Positions;
        var n = b.Normals;
        int wrong = 0;
        foreach (var (x, y, z) in b.Triangles())
        {
            // The cross product points to the side from which the corners run counter-clockwise:
            // (0,0,0), (0,0,1), (1,0,0) gives (0,1,0), up. Summing the corner normals lets smooth
            // shading tilt them a little. A triangle without area gives zero and counts as wrong
            // too.
            var face = Vector3.Cross(p[y] - p[x], p[z] - p[x]);
            if (Vector3.Dot(face, n[x] + n[y] + n[z]) <= 0f) wrong++;
        }
        Assert.True(wrong == 0, $"{what}: {wrong} of {b.TriangleCount} triangles wound against their normals");
    }

    [Theory]
    [InlineData(MeshShape.Rock)]
    [InlineData(MeshShape.Crate)]
    [InlineData(MeshShape.Pillar)]
    public void An_obstacle_fills_the_box_it_stands_for_so_it_hits_where_it_shows(MeshShape shape)
    {
        var b = MeshLibrary.Build(shape)!;
        // Starting from the opposite extremes makes the first vertex replace both bounds.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in b.Positions)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // No more than a little past the collider, and no wide gap inside it.
        Assert.True(Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).X <= 0.62f && Vector3.Abs(max).Y <= 0.51f, $"{shape} reaches {min} to {max}");
        // Measured against a unit box centred on the origin, whose faces lie at 0.5: the sides may
        // fall short by 0.1, the top by 0.05 and the bottom by only 0.01, so an obstacle does not
        // float.
        Assert.True(min.X <= -0.4f && max.X >= 0.4f && min.Z <= -0.4f && max.Z >= 0.4f && min.Y <= -0.49f && max.Y >= 0.45f, $"{shape} spans only {min} to {max}");
    }

    [Fact]
    public void Figures_cost_fewer_triangles_than_they_used_to_and_fewer_still_far_away()
    {
        // A shape listed twice is counted twice, so two legs cost double, as they do when drawn.
        int Cost(bool far, params MeshShape[] parts) => parts.Sum(s => MeshLibrary.Build(s, far)!.TriangleCount);
        MeshShape[] fighter = [MeshShape.FighterBody, MeshShape.Leg, MeshShape.Leg, MeshShape.Arm, MeshShape.Arm, MeshShape.Rifle];
        MeshShape[] crowd = [MeshShape.MobBodyA, MeshShape.Leg, MeshShape.Leg, MeshShape.Arm, MeshShape.Arm];
        // Box torso, sphere head, box limbs and gun: 136 and 124 triangles.
        Assert.True(Cost(false, fighter) <= 110, $"fighter {Cost(false, fighter)}: " + string.Join(", ", fighter.Select(s => $"{s} {MeshLibrary.Build(s)!.TriangleCount}")));
        Assert.True(Cost(false, crowd) <= 95, $"crowd member {Cost(false, crowd)}");
        // Tied to the near cost rather than a fixed number: a near fighter at its limit of 110
        // would leave fewer than 55 triangles for the far one.
        Assert.True(Cost(true, fighter) < Cost(false, fighter) * 0.5, $"far fighter {Cost(true, fighter)}");
        Assert.True(Cost(true, crowd) < Cost(false, crowd) * 0.5, $"far crowd member {Cost(true, crowd)}");
    }

    [Fact]
    public void A_level_gets_the_same_land_every_time_and_another_level_other_land()
    {
        var key = new LandscapeKey(new Vector2(60, 60), new ColorRgba(0.44f, 0.64f, 0.34f, 1f), 1.5f, 1234);
        var once = LandscapeBuilder.Build(key);
        var again = LandscapeBuilder.Build(key);
        Assert.Equal(once.Count, again.Count);
        for (int i = 0; i < once.Count; i++)
        {
            // Compared exactly and chunk by chunk, so the order of the chunks and of their
            // vertices must repeat as well as the shape.
            Assert.True(once[i].Mesh.Positions.SequenceEqual(again[i].Mesh.Positions), $"chunk {i}");
            Assert.True(once[i].Mesh.Colors.SequenceEqual(again[i].Mesh.Colors), $"chunk {i}");
        }
        var other = LandscapeBuilder.Build(key with { Size = new Vector2(84, 84), Seed = 99 });
        Assert.NotEqual(once.Sum(c => c.Mesh.TriangleCount), other.Sum(c => c.Mesh.TriangleCount));
    }

    [Fact]
    public void The_land_is_whole_round_the_field_and_faces_the_sky()
    {
        var key = new LandscapeKey(new Vector2(56, 40), new ColorRgba(0.44f, 0.64f, 0.34f, 1f), 1.5f, 7);
        var chunks = LandscapeBuilder.Build(key);
        foreach (var chunk in chunks)
        {
            AssertWoundOutward(chunk.Mesh, "landscape chunk");
            foreach (var p in chunk.Mesh.Positions)
                Assert.True(Vector3.Distance(p, chunk.Centre) <= chunk.Radius + 1e-3f, "a chunk's sphere holds its corners");
        }
        // Straight down from anywhere on the field, or past its edge out to sea, there is something to see.
        float water = LandscapeBuilder.WaterLevel(key);
        // The fixed seed tries the same 200 points on each run, so a failure can be repeated.
        var random = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            // Both coordinates run from -60 to 60, well beyond the 56 by 40 of the key, so the
            // surroundings are sampled as well as the field.
            var at = new Vector2((float)random.NextDouble() * 120f - 60f, (float)random.NextDouble() * 120f - 60f);
            // A surface up to one unit below the water level still counts, which leaves room for a
            // sea that is not perfectly flat.
            Assert.True(chunks.Any(c => Covers(c.Mesh, at, water - 1f)), $"nothing under {at}");
        }
    }

    private static bool Covers(MeshBuilder b, Vector2 at, float floor)
    {
        var p = b.Positions;
        foreach (var (x, y, z) in b.Triangles())
        {
            // Height is dropped and the test is done in the ground plane, with world z standing in
            // as the second coordinate.
            Vector2 A = new(p[x].X, p[x].Z), B = new(p[y].X, p[y].Z), C = new(p[z].X, p[z].Z);
            // Twice the signed area seen from above. A vertical triangle has next to none; it
            // cannot cover a point, and dividing by it would blow up.
            float d = (B.Y - C.Y) * (A.X - C.X) + (C.X - B.X) * (A.Y - C.Y);
            if (MathF.Abs(d) < 1e-9f) continue;
            // The weights of corners A and B at the point, C having the rest. For A (0,0), B
            // (1,0), C (0,1) and the point (0.25,0.25), d is 1, u 0.5 and v 0.25, so it lies
            // inside; at (1,1) u is -1, outside.
            float u = ((B.Y - C.Y) * (at.X - C.X) + (C.X - B.X) * (at.Y - C.Y)) / d;
            float v = ((C.Y - A.Y) * (at.X - C.X) + (A.X - C.X) * (at.Y - C.Y)) / d;
            // The same weights blend the corner heights into the surface height at the point,
            // which has to reach the floor.
            if (u >= 0 && v >= 0 && u + v <= 1 && u * p[x].Y + v * p[y].Y + (1 - u - v) * p[z].Y >= floor) return true;
        }
        return false;
    }
}
