using System.Numerics;
using Raylib_cs;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.Templates;

namespace Swarmhold.Desktop.Rendering.Meshes;

/// <summary>
/// The figures' parts, rounded low-poly and few triangles: software GL pays for every one, and
/// a level shows hundreds of figures. Torso and head are one mesh, made in the figure's own units
/// and then squeezed into the unit box of the body object that carries it (whose size the game
/// keeps, since its bounds decide what counts as seen). Each part also comes in a cheaper cut for
/// figures far from the camera.
/// </summary>
internal static class FigureMeshes
{
    private static readonly Color Helmet = Paint.Tint(0.55f);
    private static readonly Color Skin = Paint.Own(0xF2C9A4);
    private static readonly Color Boot = Paint.Own(0x3A2D26);
    private static readonly Color Steel = Paint.Own(0x2B2E35);
    private static readonly Color Barrel = Paint.Own(0x4A4F59);
    private static readonly Color Wood = Paint.Own(0x7A4B2A);
    private static readonly Color Gold = Paint.Own(0xFFD23F);
    private static readonly Color GoldDark = Paint.Own(0xC8901A);

    /// <summary>(skin, hair) of the three crowd looks.</summary>
    private static readonly (Color Skin, Color Hair)[] CrowdHeads =
    [
        (Paint.Own(0xF1CBA8), Paint.Own(0x4A3222)),
        (Paint.Own(0xD9A27A), Paint.Own(0xA0522D)),
        (Paint.Own(0x9E6B4A), Paint.Own(0x2A2522)),
    ];

    public static MeshBuilder FighterBody(bool far)
    {
        var b = new MeshBuilder();
        Torso(b, 0f, 0.6f, 0.7f, new Vector2(0.21f, 0.13f), new Vector2(0.27f, 0.155f), Paint.Tint(0.82f), far);
        Head(b, FighterProportions.HEAD_POSITION, FighterProportions.HEAD_SIZE * 0.5f, Skin, Helmet, far);
        IntoBox(b, FighterProportions.BODY_POSITION, FighterProportions.BODY_SIZE);
        return b;
    }

    public static MeshBuilder MobBody(int look, bool far)
    {
        var b = new MeshBuilder();
        float y0 = MobTemplate.TORSO_POSITION.Y - MobTemplate.TORSO_SIZE.Y * 0.5f;
        Torso(b, y0, y0 + 0.4f, y0 + 0.48f, new Vector2(0.17f, 0.12f), new Vector2(0.2f, 0.13f), Paint.Tint(0.9f), far);
        var (skin, hair) = CrowdHeads[look % CrowdHeads.Length];
        Head(b, MobTemplate.HEAD_POSITION, MobTemplate.HEAD_SIZE * 0.5f, skin, hair, far);
        IntoBox(b, MobTemplate.TORSO_POSITION, MobTemplate.TORSO_SIZE);
        return b;
    }

    /// <summary>Hips to shoulders, then the shoulders slope in to the neck; far off, a flat-topped block.</summary>
    private static void Torso(MeshBuilder b, float hips, float shoulders, float neck, Vector2 hipSize, Vector2 chestSize, Color hipPaint, bool far)
    {
        if (far)
        {
            Lathe.Add(b, [
                new Ring(hips, hipSize.X * 1.2f, hipSize.Y * 1.2f, hipPaint),
                new Ring(shoulders, chestSize.X * 1.2f, chestSize.Y * 1.2f, Paint.Team),
            ], 4, Vector3.Zero, MathF.PI / 4, capTop: true);
            return;
        }
        Lathe.Add(b, [
            new Ring(hips, hipSize.X, hipSize.Y, hipPaint),
            new Ring(shoulders, chestSize.X, chestSize.Y, Paint.Team),
            new Ring(neck, 0f, 0f, Paint.Team),
        ], 6, Vector3.Zero);
    }

    /// <summary>A round head with a cap of hair or helmet on top.</summary>
    private static void Head(MeshBuilder b, Vector3 centre, float r, Color skin, Color top, bool far)
    {
        if (far)
        {
            Lathe.Add(b, [
                new Ring(-r, 0f, skin),
                new Ring(0.1f * r, r, skin),
                new Ring(0.1f * r, r, top),
                new Ring(r, 0f, top),
            ], 4, centre, MathF.PI / 4);
            return;
        }
        Lathe.Add(b, [
            new Ring(-r, 0f, skin),
            new Ring(-0.35f * r, 0.95f * r, skin),
            new Ring(0.3f * r, 1.02f * r, skin),
            new Ring(0.3f * r, 1.02f * r, top),
            new Ring(1.05f * r, 0f, top),
        ], 6, centre, MathF.PI / 6);
    }

    /// <summary>A leg in its unit box, hanging from the top: the body's colour down to dark boots.</summary>
    public static MeshBuilder Leg(bool far) => Limb(Paint.Tint(0.72f), Boot, far);

    /// <summary>An arm in its unit box: the sleeve's colour all the way down. Far off it is a pixel or two beside the body: not drawn.</summary>
    public static MeshBuilder Arm(bool far) => far ? new MeshBuilder() : Limb(Paint.Team, Paint.Tint(0.85f), far);

    private static MeshBuilder Limb(Color top, Color bottom, bool far)
    {
        var b = new MeshBuilder();
        int sides = far ? 3 : 4;
        // A square inscribed in a circle of radius 0.62 is 0.88 across: the limb fills most of its box.
        Lathe.Add(b, [
            new Ring(-0.5f, 0.5f, bottom),
            new Ring(0.5f, 0.64f, top),
        ], sides, Vector3.Zero, MathF.PI / 4, capBottom: !far);
        return b;
    }

    /// <summary>A rifle along +z in its unit box: wooden stock, dark receiver, a thinner barrel to the muzzle.</summary>
    public static MeshBuilder Rifle(bool far)
    {
        var b = new MeshBuilder();
        if (far)
        {
            // A three-sided bar along z.
            var bar = new MeshBuilder();
            Lathe.Add(bar, [new Ring(-0.5f, 0.6f, Steel), new Ring(0.5f, 0.6f, Steel)], 3, Vector3.Zero, MathF.PI / 2);
            b.Add(bar, Matrix4x4.CreateRotationX(MathF.PI / 2));
            return b;
        }
        // Stock and receiver are one box, wood at the back shading into steel.
        var body = new MeshBuilder();
        body.Box(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.22f), bottom: false);
        var p = body.Positions.ToArray();
        var n = body.Normals.ToArray();
        Color C(int i) => p[i].Z < 0f ? Wood : Steel;
        foreach (var (x, y, z) in body.Triangles())
            b.Triangle(p[x], p[y], p[z], n[x], n[y], n[z], C(x), C(y), C(z));
        // The lathe turns about y; the barrel is laid along z, in front of the receiver.
        var barrel = new MeshBuilder();
        Lathe.Add(barrel, [
            new Ring(0f, 0.32f, Barrel),
            new Ring(1f, 0.32f, Barrel),
        ], 4, Vector3.Zero, MathF.PI / 4);
        b.Add(barrel, Matrix4x4.CreateScale(1f, 0.28f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0f, 0.22f, 0.22f));
        return b;
    }

    /// <summary>A gold crown: a band with five points, in its unit box.</summary>
    public static MeshBuilder Crown()
    {
        var b = new MeshBuilder();
        const int points = 5;
        Lathe.Add(b, [
            new Ring(-0.5f, 0.42f, GoldDark),
            new Ring(0.0f, 0.5f, Gold),
        ], points * 2, Vector3.Zero);
        for (int i = 0; i < points; i++)
        {
            float a0 = i * MathF.Tau / points, a1 = a0 + MathF.Tau / points / 2, a2 = a0 + MathF.Tau / points;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0f, MathF.Sin(a0) * 0.5f);
            var p2 = new Vector3(MathF.Cos(a2) * 0.5f, 0f, MathF.Sin(a2) * 0.5f);
            var tip = new Vector3(MathF.Cos(a1) * 0.56f, 0.5f, MathF.Sin(a1) * 0.56f);
            b.Paint = Gold;
            // Seen from outside and from inside, as the crown has no top.
            b.FlatTriangle(p0, tip, p2);
            b.FlatTriangle(p0, p2, tip);
        }
        return b;
    }

    /// <summary>A banner on a pole, in its unit box: the pole at one side, the cloth in the team colour.</summary>
    public static MeshBuilder Banner()
    {
        var b = new MeshBuilder();
        Lathe.Add(b, [
            new Ring(-0.5f, 0.08f, 0.6f, Wood),
            new Ring(0.5f, 0.08f, 0.6f, Wood),
        ], 4, new Vector3(0.42f, 0, 0), MathF.PI / 4);
        // The cloth: two bands with a slight wave, both faces.
        var top = 0.46f; var bottom = -0.05f;
        Vector3 P(float x, float y) => new(x, y, 0.3f * MathF.Sin(x * 5f));
        b.Paint = Paint.Team;
        for (int i = 0; i < 2; i++)
        {
            float x0 = 0.38f - i * 0.42f, x1 = x0 - 0.42f;
            var a = P(x0, top); var c = P(x1, top); var d = P(x1, bottom + (i == 1 ? 0.12f : 0f)); var e = P(x0, bottom);
            b.FlatQuad(a, c, d, e);
            b.FlatQuad(a, e, d, c);
        }
        return b;
    }

    /// <summary>From the figure's units into the unit box of a part placed at <paramref name="position"/> with <paramref name="size"/>.</summary>
    private static void IntoBox(MeshBuilder b, Vector3 position, Vector3 size) =>
        b.Transform(0, Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateScale(Vector3.One / size));
}
