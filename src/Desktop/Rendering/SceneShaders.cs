/*
 * Compiles the GLSL programs behind the lit and flat batches and wraps each in a material that
 * InstanceBatch.Draw can take. The vertex head they share unpacks the matrices InstanceData packs,
 * so the packing there and the decoding here must change together. The constructor loads the
 * programs, looks up the light uniforms and then sets a default light, which needs raylib's window
 * to be open already; SetLight may replace that light until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering;

/// <summary>The two instanced shaders: lit shapes (one directional light plus ambient) and flat cut-outs.</summary>
internal sealed class SceneShaders : IDisposable
{
    /// <summary>
    /// Goes first in both vertex shaders because #version must lead the source. The mat4 takes
    /// attribute locations 8 to 11, and fragData is flat so that interpolation can't disturb its
    /// whole and fractional parts.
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
    /// Scaling x by 2 gives a column of length 2 and a squared scale of 4, so the normal's x
    /// shrinks to 2/4 = 1/2, as a stretched surface needs. The 1e-8 floor avoids dividing by zero
    /// when a scale is 0.
    /// </summary>
    private const string LitVertex = InstanceHead + """

        in vec3 vertexNormal;
        out vec3 fragNormal;
        void main()
        {
            mat4 m = unpackInstance();
            mat3 b = mat3(m);
            // Inverse transpose of rotation × scale without inverting: divide by the squared scale.
            vec3 s2 = max(vec3(dot(b[0], b[0]), dot(b[1], b[1]), dot(b[2], b[2])), vec3(1e-8));
            fragNormal = b * (vertexNormal / s2);
            gl_Position = mvp * m * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A channel of 128.495 splits into base 128/255 and emission 0.495/0.99 = 0.5. Emission is
    /// added after lighting, so it shows in shade too.
    /// </summary>
    private const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        flat in vec4 fragData;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 whole = floor(fragData.rgb);
            vec3 base = whole / 255.0;
            vec3 emission = clamp((fragData.rgb - whole) / 0.99, 0.0, 1.0);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 c = base * (ambient + diffuse * lightColor) + emission;
            finalColor = vec4(min(c, vec3(1.0)), fragData.a);
        }
        """;

    /// <summary>
    /// Doubling the local position puts distance 1 half a unit from the centre, where the fragment
    /// shader ends its discs.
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
    /// Green's fraction times 4 gives back the FlatCut number, tested at 0.5 and 1.5 to allow for
    /// rounding. A soft disc fades from distance 0.5 to 1, so at 0.75 half the alpha is left; a
    /// plain disc's edge is about one pixel wide. An inner radius above 0 cuts a hole in either,
    /// but squares ignore it.
    /// </summary>
    private const string FlatFragment = """
        #version 330
        in vec2 fragLocal;
        flat in vec4 fragData;
        out vec4 finalColor;
        void main()
        {
            vec3 whole = floor(fragData.rgb);
            vec3 frac = (fragData.rgb - whole) / 0.99;
            float inner = frac.r;
            float cut = frac.g * 4.0;
            float a = fragData.a;
            if (cut > 0.5)
            {
                float d = length(fragLocal);
                float w = max(fwidth(d), 1e-4);
                if (cut > 1.5) a *= 1.0 - smoothstep(0.5, 1.0, d);
                else a *= clamp((1.0 - d) / w, 0.0, 1.0);
                if (inner > 0.0) a *= clamp((d - inner) / w, 0.0, 1.0);
            }
            if (a <= 0.003) discard;
            finalColor = vec4(whole / 255.0, a);
        }
        """;

    public SceneShaders()
    {
        Lit = Load(LitVertex, LitFragment);
        Flat = Load(FlatVertex, FlatFragment);
        _lightDir = Raylib.GetShaderLocation(Lit, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        _ambient = Raylib.GetShaderLocation(Lit, "ambient");
        LitMaterial = MaterialFor(Lit);
        FlatMaterial = MaterialFor(Flat);
        // Comes last because it writes through the locations found above. A face square to this
        // light gets 0.48 + 0.62 = 1.10 times its base colour, capped at 1 by the shader; one
        // facing away gets 0.48.
        SetLight(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)), new Vector3(0.62f), new Vector3(0.48f));
    }

    private readonly int _lightDir, _lightColor, _ambient;

    public Shader Lit { get; }
    public Shader Flat { get; }
    public Raylib_cs.Material LitMaterial { get; }
    public Raylib_cs.Material FlatMaterial { get; }

    /// <summary>Light direction in scene coordinates (pointing from the light into the scene).</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // Normals reach the shader already z-mirrored, so the direction is mirrored to match. It
        // must not be zero, which can't be normalised.
        var d = InstanceData.ToRaylib(Vector3.Normalize(direction));
        Raylib.SetShaderValue(Lit, _lightDir, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    private static unsafe Shader Load(string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // The model-matrix slot holds an attribute location here, not a uniform's, because the
        // matrix arrives once per instance.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        return shader;
    }

    private static unsafe Raylib_cs.Material MaterialFor(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>
    /// Both materials refer to these shaders, so nothing may be drawn with them afterwards.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Flat);
    }
}
