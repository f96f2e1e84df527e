using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The mesh shader: one key light plus ambient, material colour times vertex colour times texture; rigid skinning
/// (each vertex follows one bone, named by an attribute) and surface waves happen here rather than on the CPU.</summary>
/// <remarks>Attribute names are raylib's defaults, which it binds to fixed locations when linking; the bone attribute has
/// a location of its own. Uniforms are sent only when they differ from what the shader holds.</remarks>
public sealed unsafe class LitShader : IDisposable
{
    public const uint AttribPosition = 0;
    public const uint AttribTexCoord = 1;
    public const uint AttribNormal = 2;
    public const uint AttribColor = 3;
    public const uint AttribBone = 6;

    /// <summary>Bones a skinned draw can have; a renderer with more is drawn from its CPU-deformed copy.</summary>
    public const int MaxBones = 32;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 6) in float vertexBone;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        // Per bone four rows of a row-vector matrix: p' = p.x r0 + p.y r1 + p.z r2 + r3.
        uniform vec4 boneRows[128];
        uniform int boneCount;
        // Amplitude, x and z frequency, cell frequency; then the x and z phase.
        uniform vec4 waveShape;
        uniform vec2 wavePhase;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec3 p = vertexPosition;
            vec3 n = vertexNormal;
            if (waveShape.x != 0.0)
            {
                float wave = sin(p.x * waveShape.y + wavePhase.x) * 0.5 + sin(p.z * waveShape.z - wavePhase.y) * 0.5;
                float cell = cos(p.x * waveShape.w) * cos(p.z * waveShape.w);
                p.y += waveShape.x * wave * (0.5 + 0.5 * abs(cell));
            }
            int b = int(vertexBone + 0.5);
            if (vertexBone >= 0.0 && b < boneCount)
            {
                vec4 r0 = boneRows[b * 4], r1 = boneRows[b * 4 + 1], r2 = boneRows[b * 4 + 2], r3 = boneRows[b * 4 + 3];
                p = p.x * r0.xyz + p.y * r1.xyz + p.z * r2.xyz + r3.xyz;
                n = n.x * r0.xyz + n.y * r1.xyz + n.z * r2.xyz;
            }
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(n, 0.0)).xyz;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // Faces seen from behind (open meshes, quads) are lit like their front.
            if (!gl_FrontFacing) n = -n;
            float key = max(dot(n, lightDir), 0.0);
            float rim = pow(1.0 - max(n.y, 0.0), 2.0) * 0.08;
            vec3 light = mix(vec3(1.0), ambient + lightColor * key + rim, lit);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    private readonly int locMvp;
    private readonly int locNormal;
    private readonly int locColor;
    private readonly int locLightDir;
    private readonly int locLightColor;
    private readonly int locAmbient;
    private readonly int locLit;
    private readonly int locTexture;
    private readonly int locBones;
    private readonly int locBoneCount;
    private readonly int locWaveShape;
    private readonly int locWavePhase;

    // What the shader holds now (uniforms keep their values between binds).
    private Vector4? color;
    private float? litValue;
    private int? boneCount;
    private Vector4? waveShape;
    private Vector2? wavePhase;
    private Vector3? lightDir, lightColor, ambient;
    private bool bound;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile; the graphics driver needs OpenGL 3.3.");
        locMvp = Raylib.GetShaderLocation(Shader, "mvp");
        locNormal = Raylib.GetShaderLocation(Shader, "matNormal");
        locColor = Raylib.GetShaderLocation(Shader, "colDiffuse");
        locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        locLit = Raylib.GetShaderLocation(Shader, "lit");
        locTexture = Raylib.GetShaderLocation(Shader, "texture0");
        locBones = Raylib.GetShaderLocation(Shader, "boneRows");
        locBoneCount = Raylib.GetShaderLocation(Shader, "boneCount");
        locWaveShape = Raylib.GetShaderLocation(Shader, "waveShape");
        locWavePhase = Raylib.GetShaderLocation(Shader, "wavePhase");
        Rlgl.EnableShader(Shader.Id);
        var unit = 0;
        Rlgl.SetUniform(locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    public Shader Shader { get; }

    /// <summary>Direction towards the key light, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.7f));
    public Vector3 LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);
    public Vector3 Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Binds the shader (once per pass) and sets the light if it changed.</summary>
    public void Begin()
    {
        if (bound) return;
        bound = true;
        Rlgl.EnableShader(Shader.Id);
        Set(locLightDir, LightDirection, ref lightDir);
        Set(locLightColor, LightColor, ref lightColor);
        Set(locAmbient, Ambient, ref ambient);
    }

    /// <summary>Draws a vertex array with a model matrix (System.Numerics, row vectors) and the camera's view-projection;
    /// <paramref name="bones"/> are the skin matrices of a skinned mesh, <paramref name="waves"/> move its surface.</summary>
    public void Draw(GpuResources.GpuMesh mesh, Matrix4x4 model, Matrix4x4 viewProjection, Vector4 color, uint textureId, bool lit,
        ReadOnlySpan<Matrix4x4> bones = default, WaveMotion? waves = null)
    {
        // rlgl uploads matrices as column-vector matrices; ours are row-vector, hence the transposes.
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(model * viewProjection));
        // Normals take the inverse transpose of the model; transposed once more for the upload, that is the inverse.
        Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity);
        if (this.color != color)
        {
            this.color = color;
            Rlgl.SetUniform(locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        var l = lit ? 1f : 0f;
        if (litValue != l)
        {
            litValue = l;
            Rlgl.SetUniform(locLit, &l, (int)ShaderUniformDataType.Float, 1);
        }
        var count = bones.Length;
        if (count > 0)
        {
            // A row-vector matrix is its four rows one after another in memory.
            fixed (Matrix4x4* p = bones) Rlgl.SetUniform(locBones, p, (int)ShaderUniformDataType.Vec4, count * 4);
        }
        if (boneCount != count)
        {
            boneCount = count;
            Rlgl.SetUniform(locBoneCount, &count, (int)ShaderUniformDataType.Int, 1);
        }
        var shape = waves is { } w ? new Vector4(w.Amplitude, w.Frequency.X, w.Frequency.Y, w.CellFrequency) : Vector4.Zero;
        if (waveShape != shape)
        {
            waveShape = shape;
            Rlgl.SetUniform(locWaveShape, &shape, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (waves is { } wv)
        {
            var phase = new Vector2(wv.Time * wv.Speed.X, wv.Time * wv.Speed.Y);
            if (wavePhase != phase)
            {
                wavePhase = phase;
                Rlgl.SetUniform(locWavePhase, &phase, (int)ShaderUniformDataType.Vec2, 1);
            }
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(mesh.Vao);
        if (mesh.Indexed) Rlgl.DrawVertexArrayElements(0, mesh.Count, null);
        else Rlgl.DrawVertexArray(0, mesh.Count);
        Rlgl.DisableVertexArray();
    }

    public void End()
    {
        if (!bound) return;
        bound = false;
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Set(int loc, Vector3 v, ref Vector3? held)
    {
        if (held == v) return;
        held = v;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
