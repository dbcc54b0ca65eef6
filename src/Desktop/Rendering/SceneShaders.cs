/*
 * Builds three shader programs from GLSL strings and wraps each in a raylib material that the
 * scene's instanced draws are made with. The vertex stages share one opening that splits an
 * instance's matrix into its transform and four packed numbers, and the fragment stages for
 * figures and flat shapes unpack those further. The lit and landscape programs also share one
 * shading function, run per pixel in the first and per corner in the second. Light values are
 * written once at construction and stay in the programs until SetLight is called again, while
 * SetViewer has to run before a frame's draws because rim and haze depend on the eye.
 */
using System.Numerics;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// The two instanced shaders. Lit shapes get a three-tone ramp from the sun, a sky-and-ground
/// ambient, a rim light that rounds off low-poly edges, and haze with distance; all of it per
/// pixel is a handful of operations, since software GL shades every pixel on the CPU. Flat
/// shapes are cut out of a square: discs, rings, soft blobs, and team badges with their symbol.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    /// <summary>
    /// Must come first in a vertex shader, since GLSL wants the #version line ahead of any other
    /// code. GLSL indexes matrices column first, so m[0][3] to m[3][3] are the bottom row, which
    /// for a plain transform would be 0, 0, 0, 1. A main that uses it has to call unpackInstance
    /// before transforming: with the packed numbers left in place, w would come out wrong and
    /// fragData would stay unset.
    /// </summary>
    private const string InstanceHead = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        flat out vec4 fragData;

        // The projective row carries the instance colour; give the matrix its real row back.
        mat4 unpackInstance()
        {
            mat4 m = instanceTransform;
            fragData = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            return m;
        }
        """;

    /// <summary>
    /// The normal sum relies on the matrix being a rotation times a scale, with no shear. With a
    /// scale of 2 along x, s2.x is 4, so a normal along x comes out as 2 × 1/4 = 0.5, the inverse
    /// scale that keeps it square to a stretched surface. The 1e-8 floor prevents division by zero
    /// when an axis is scaled to nothing. The result is not unit length, so the fragment stage
    /// normalises it. Haze is worked out per corner and blended across the triangle.
    /// </summary>
    private const string LitVertex = InstanceHead + """

        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec3 fragNormal;
        out vec3 fragView;
        out vec4 fragPaint;
        out float fragFog;
        void main()
        {
            mat4 m = unpackInstance();
            mat3 b = mat3(m);
            // Inverse transpose of rotation × scale without inverting: divide by the squared scale.
            vec3 s2 = max(vec3(dot(b[0], b[0]), dot(b[1], b[1]), dot(b[2], b[2])), vec3(1e-8));
            fragNormal = b * (vertexNormal / s2);
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragView = viewPos - world.xyz;
            fragPaint = vertexColor;
            fragFog = smoothstep(fogRange.x, fogRange.y, length(fragView));
            gl_Position = mvp * world;
        }
        """;

    // The light shared by both lit shaders: a three-tone ramp from the sun, ambient from sky and
    // ground, and a rim where the surface turns away from the eye.
    private const string Shade = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 rimColor;
        uniform vec3 fogColor;

        // A corner's alpha says how much it takes of the instance colour.
        vec3 paint(vec4 corner, vec3 instance) { return mix(corner.rgb, instance * corner.rgb, corner.a); }

        vec3 shade(vec3 base, vec3 n, vec3 view)
        {
            float ndl = dot(n, -lightDir);
            float ramp = smoothstep(-0.02, 0.12, ndl) * 0.55 + smoothstep(0.42, 0.56, ndl) * 0.45;
            vec3 c = base * (mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5) + ramp * lightColor);
            float rim = 1.0 - max(dot(n, normalize(view)), 0.0);
            return c + rimColor * (rim * rim * rim) * (0.4 + 0.6 * ramp);
        }
        """;

    /// <summary>
    /// Each colour channel of fragData holds two values: the whole part is the instance colour from
    /// 0 to 255, and the fraction, stretched by 1/0.99, is emission. A red of 200.495 therefore
    /// gives a colour of 200/255 and an emission of 0.5. Emission is added after shading, so it
    /// shows in shadow too, and the sum is capped at 1 before haze is mixed in, so glowing parts
    /// also fade with distance. In shade, a sun cosine below -0.02 gives no sunlight, 0.12 to 0.42
    /// gives 0.55 of it, and above 0.56 all of it.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragView;
        in vec4 fragPaint;
        in float fragFog;
        flat in vec4 fragData;
        out vec4 finalColor;
        """ + Shade + """

        void main()
        {
            vec3 whole = floor(fragData.rgb);
            vec3 emission = clamp((fragData.rgb - whole) / 0.99, 0.0, 1.0);
            vec3 c = shade(paint(fragPaint, whole / 255.0), normalize(fragNormal), fragView);
            finalColor = vec4(mix(min(c + emission, vec3(1.0)), fogColor, fragFog), fragData.a);
        }
        """;

    // The landscape covers most of the screen: lit once a corner, each pixel only blends its corners.
    private const string StillVertex = InstanceHead + """

        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec3 fragColor;
        """ + Shade + """

        void main()
        {
            mat4 m = unpackInstance();
            vec4 world = m * vec4(vertexPosition, 1.0);
            vec3 view = viewPos - world.xyz;
            vec3 c = shade(paint(vertexColor, floor(fragData.rgb) / 255.0), normalize(mat3(m) * vertexNormal), view);
            fragColor = mix(min(c, vec3(1.0)), fogColor, smoothstep(fogRange.x, fogRange.y, length(view)));
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Colour and haze arrive finished from the vertex stage. Alpha is fixed at 1, so an instance's
    /// own alpha has no effect here.
    /// </summary>
    private const string StillFragment = """
        #version 330
        in vec3 fragColor;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor, 1.0); }
        """;

    /// <summary>
    /// Takes the shape's plane from the mesh's local x and z. Doubling turns a corner at 0.5 into
    /// 1, so the circle of radius 1 that the fragment stage cuts just touches the sides of a unit
    /// square.
    /// </summary>
    private const string FlatVertex = InstanceHead + """

        out vec2 fragLocal;
        void main()
        {
            mat4 m = unpackInstance();
            fragLocal = vertexPosition.xz * 2.0;
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fractions of fragData choose the cut: green times 4 gives about 0 for the whole square,
    /// 1 for a disc or ring, 2 for a blob and 3 for a badge. A green fraction of 0.495 becomes 0.5,
    /// then 2, a blob. Red is the hole's radius for a ring but the strength of the white core for a
    /// blob. Blue times 8, rounded, picks the badge's symbol, and values above 6 end at the heart.
    /// Edges fade over about one pixel through fwidth, whose floor of 1e-4 avoids dividing by zero.
    /// </summary>
    private const string FlatFragment = """
        #version 330
        in vec2 fragLocal;
        flat in vec4 fragData;
        out vec4 finalColor;

        float box(vec2 p, vec2 b) { vec2 d = abs(p) - b; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }

        // Distance to the edge of a team symbol of about unit size, negative inside.
        float symbol(int s, vec2 p)
        {
            if (s == 0) return length(p) - 0.8;
            if (s == 1)
            {
                const float k = 1.7320508;
                p.y += 0.18;
                p.x = abs(p.x) - 0.95;
                p.y = p.y + 0.95 / k;
                if (p.x + k * p.y > 0.0) p = vec2(p.x - k * p.y, -k * p.x - p.y) / 2.0;
                p.x -= clamp(p.x, -1.9, 0.0);
                return -length(p) * sign(p.y);
            }
            if (s == 2) return box(p, vec2(0.68));
            if (s == 3) return (abs(p.x) + abs(p.y) - 0.92) * 0.7071;
            if (s == 4)
            {
                const vec2 k1 = vec2(0.809016994, -0.587785252);
                const vec2 k2 = vec2(-0.809016994, -0.587785252);
                p.y -= 0.06;
                p.x = abs(p.x);
                p -= 2.0 * max(dot(k1, p), 0.0) * k1;
                p -= 2.0 * max(dot(k2, p), 0.0) * k2;
                p.x = abs(p.x);
                p.y -= 0.95;
                vec2 ba = 0.42 * vec2(-k1.y, k1.x) - vec2(0.0, 1.0);
                float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, 0.95);
                return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
            }
            if (s == 5)
            {
                const vec3 k = vec3(-0.866025404, 0.5, 0.577350269);
                p = abs(p.yx);
                p -= 2.0 * min(dot(k.xy, p), 0.0) * k.xy;
                p -= vec2(clamp(p.x, -k.z * 0.78, k.z * 0.78), 0.78);
                return length(p) * sign(p.y);
            }
            if (s == 6) return min(box(p, vec2(0.85, 0.28)), box(p, vec2(0.28, 0.85)));
            // Heart: two round lobes over a point.
            p = p * 1.15 + vec2(0.0, 0.62);
            p.x = abs(p.x);
            if (p.y + p.x > 1.0) return (length(p - vec2(0.25, 0.75)) - 0.35355) / 1.15;
            vec2 q = p - 0.5 * max(p.x + p.y, 0.0);
            return sqrt(min(dot(p - vec2(0.0, 1.0), p - vec2(0.0, 1.0)), dot(q, q))) * sign(p.x - p.y) / 1.15;
        }

        void main()
        {
            vec3 whole = floor(fragData.rgb);
            vec3 frac = (fragData.rgb - whole) / 0.99;
            vec3 color = whole / 255.0;
            float inner = frac.r;
            float cut = frac.g * 4.0;
            float a = fragData.a;
            float d = length(fragLocal);
            float w = max(fwidth(d), 1e-4);
            if (cut > 2.5)
            {
                // A badge: the team colour in a dark rim, the symbol in white with a dark edge.
                a *= clamp((1.0 - d) / w, 0.0, 1.0);
                if (a <= 0.003) discard;
                float rimEdge = smoothstep(0.8, 0.8 + w, d);
                vec3 c = mix(color, color * 0.3, rimEdge);
                float sd = symbol(int(frac.b * 8.0 + 0.5), fragLocal / 0.6);
                float sw = max(fwidth(sd), 1e-4);
                c = mix(c, vec3(0.07, 0.08, 0.1), (1.0 - smoothstep(-sw, sw, sd - 0.16)) * (1.0 - rimEdge));
                c = mix(c, vec3(1.0), 1.0 - smoothstep(-sw, sw, sd));
                finalColor = vec4(c, a);
                return;
            }
            if (cut > 1.5)
            {
                // A soft blob, with a bright core when asked (glows and sparks).
                float fall = 1.0 - smoothstep(0.15, 1.0, d);
                a *= fall * fall;
                color = mix(color, vec3(1.0), inner * (1.0 - smoothstep(0.0, 0.55, d)));
            }
            else if (cut > 0.5)
            {
                a *= clamp((1.0 - d) / w, 0.0, 1.0);
                if (inner > 0.0) a *= clamp((d - inner) / w, 0.0, 1.0);
            }
            if (a <= 0.003) discard;
            finalColor = vec4(color, a);
        }
        """;

    /// <summary>
    /// Needs a live GL context. The order matters: the uniform lookups and materials take the
    /// loaded shaders, and SetLight writes through both Lighting values.
    /// </summary>
    public SceneShaders()
    {
        Lit = Load(LitVertex, LitFragment);
        Still = Load(StillVertex, StillFragment);
        Flat = Load(FlatVertex, FlatFragment);
        _lit = new Lighting(Lit);
        _still = new Lighting(Still);
        LitMaterial = MaterialFor(Lit);
        StillMaterial = MaterialFor(Still);
        FlatMaterial = MaterialFor(Flat);
        SetLight(Look.Default);
    }

    /// <summary>
    /// One for each program, because uniform locations and values belong to a single program. The
    /// flat shader declares no light uniforms and so has none.
    /// </summary>
    private readonly Lighting _lit, _still;

    public Shader Lit { get; }
    /// <summary>Lit per corner: the landscape.</summary>
    public Shader Still { get; }
    public Shader Flat { get; }
    public Raylib_cs.Material LitMaterial { get; }
    public Raylib_cs.Material StillMaterial { get; }
    public Raylib_cs.Material FlatMaterial { get; }

    /// <summary>The light uniforms of one shader.</summary>
    private readonly struct Lighting(Shader shader)
    {
        private readonly Shader _shader = shader;
        /// <summary>
        /// Locations are looked up once by name, so a uniform renamed in the GLSL must be renamed
        /// here too; raylib returns -1 for a name it cannot find.
        /// </summary>
        private readonly int _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        private readonly int _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        private readonly int _skyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        private readonly int _groundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
        private readonly int _rimColor = Raylib.GetShaderLocation(shader, "rimColor");
        private readonly int _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        private readonly int _fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        private readonly int _viewPos = Raylib.GetShaderLocation(shader, "viewPos");

        public void Set(in Look look)
        {
            // The shading reads the dot product with this vector as a cosine, so its length must
            // be 1. A zero direction would normalise to NaN.
            Raylib.SetShaderValue(_shader, _lightDir, InstanceData.ToRaylib(Vector3.Normalize(look.SunDirection)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _lightColor, look.Sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _skyAmbient, look.Sky, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _groundAmbient, look.Ground, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _rimColor, look.Rim, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogColor, look.Haze, ShaderUniformDataType.Vec3);
            // HazeFrom must be below HazeTo, as smoothstep is undefined otherwise. With 70 and
            // 330, a point 200 away is halfway and gets half haze, while one at 135 gets about
            // 16%.
            Raylib.SetShaderValue(_shader, _fogRange, new Vector2(look.HazeFrom, look.HazeTo), ShaderUniformDataType.Vec2);
        }

        public void Viewer(Vector3 position) =>
            Raylib.SetShaderValue(_shader, _viewPos, InstanceData.ToRaylib(position), ShaderUniformDataType.Vec3);
    }

    /// <summary>The light of the scene: sun, ambient from sky and ground, rim and haze.</summary>
    public readonly record struct Look(Vector3 SunDirection, Vector3 Sun, Vector3 Sky, Vector3 Ground, Vector3 Rim, Vector3 Haze, float HazeFrom, float HazeTo)
    {
        /// <summary>
        /// Haze takes the sky dome's horizon colour, so distant land fades into the sky behind it,
        /// and it is complete at 330, inside the dome's radius of 420. An upward face in full sun
        /// gets sky plus sun, 0.56 + 0.5 = 1.06 in red, which is why the shaders cap the colour at
        /// 1.
        /// </summary>
        public static readonly Look Default = new(
            Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)),
            new Vector3(0.5f, 0.48f, 0.43f),
            new Vector3(0.56f, 0.6f, 0.68f),
            new Vector3(0.42f, 0.38f, 0.32f),
            new Vector3(0.32f, 0.34f, 0.38f),
            SkyDome.Horizon, 70f, 330f);
    }

    /// <summary>Light direction in scene coordinates (pointing from the light into the scene).</summary>
    public void SetLight(in Look look)
    {
        // Both programs get the same light, or figures would not match the ground they stand on.
        _lit.Set(look);
        _still.Set(look);
    }

    /// <summary>Where the camera stands this frame, in scene coordinates.</summary>
    public void SetViewer(Vector3 position)
    {
        _lit.Viewer(position);
        _still.Viewer(position);
    }

    private static unsafe Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib's instanced drawing reads the per-instance matrix from this slot, so it holds a
        // vertex attribute's location, not a uniform's. Locs is a pointer, so the change is seen
        // through copies of the Shader struct as well.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // The vertex shaders apply the instance's transform themselves, so this matrix must not
        // contain it.
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        return shader;
    }

    private static unsafe Raylib_cs.Material MaterialFor(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        // Material is a struct, so the shader has to be set before the copy is returned.
        m.Shader = shader;
        return m;
    }

    /// <summary>
    /// Call it once, while the GL context still exists. The materials keep handles to these
    /// shaders, so nothing may be drawn with them afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Still);
        Raylib.UnloadShader(Flat);
    }
}
