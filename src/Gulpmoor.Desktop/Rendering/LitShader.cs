using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The mesh shader: one key light plus ambient, material colour times vertex colour times texture; rigid skinning
/// (each vertex follows one bone, named by an attribute) and surface waves happen here rather than on the CPU.</summary>
/// <remarks>Attribute names are raylib's defaults, which it binds to fixed locations when linking; the bone attribute has
/// a location of its own. Uniforms are sent only when they differ from what the shader holds. Draws without a texture of
/// their own use a second program that does not sample one (the same colours: the default texture is plain white), since
/// on a software rasteriser every texture fetch costs; the program is switched only when the next draw needs the other.</remarks>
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
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            // Faces seen from behind (open meshes, quads) are lit like their front.
            if (!gl_FrontFacing) n = -n;
            float key = max(dot(n, lightDir), 0.0);
            // Squared by hand: pow() is a long polynomial per fragment on a software rasteriser.
            float down = 1.0 - max(n.y, 0.0);
            float rim = down * down * 0.08;
            vec3 light = mix(vec3(1.0), ambient + lightColor * key + rim, lit);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    // Uniform locations of one program and the values it holds now (uniforms keep their values between binds).
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Mvp, Normal, Color, LightDir, LightColor, Ambient, Lit, Bones, BoneCount, WaveShape, WavePhase;
        public Vector4? HeldColor;
        public float? HeldLit;
        public int? HeldBoneCount;
        public Vector4? HeldWaveShape;
        public Vector2? HeldWavePhase;
        public Vector3? HeldLightDir, HeldLightColor, HeldAmbient;

        public Program(bool withTexture)
        {
            var fragment = withTexture ? "#version 330\n#define TEXTURED\n" + Fragment : "#version 330\n" + Fragment;
            Shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
            if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("The mesh shader did not compile; the graphics driver needs OpenGL 3.3.");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            Normal = Raylib.GetShaderLocation(Shader, "matNormal");
            Color = Raylib.GetShaderLocation(Shader, "colDiffuse");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Lit = Raylib.GetShaderLocation(Shader, "lit");
            Bones = Raylib.GetShaderLocation(Shader, "boneRows");
            BoneCount = Raylib.GetShaderLocation(Shader, "boneCount");
            WaveShape = Raylib.GetShaderLocation(Shader, "waveShape");
            WavePhase = Raylib.GetShaderLocation(Shader, "wavePhase");
            if (!withTexture) return;
            var texture = Raylib.GetShaderLocation(Shader, "texture0");
            Rlgl.EnableShader(Shader.Id);
            var unit = 0;
            Rlgl.SetUniform(texture, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DisableShader();
        }
    }

    private readonly Program textured;
    private readonly Program plain;
    private Program? bound;
    private bool inPass;
    private uint boundTexture;

    /// <summary>Programs bound since the counter was last cleared (a draw needing the other one switches).</summary>
    public int ProgramBinds { get; private set; }

    /// <summary>Textures bound since the counter was last cleared.</summary>
    public int TextureBinds { get; private set; }

    public void ResetCounters() => ProgramBinds = TextureBinds = 0;

    public LitShader()
    {
        textured = new Program(withTexture: true);
        try { plain = new Program(withTexture: false); }
        catch
        {
            Raylib.UnloadShader(textured.Shader);
            throw;
        }
    }

    /// <summary>Direction towards the key light, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.7f));
    public Vector3 LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);
    public Vector3 Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Starts a pass of mesh draws; the program is bound by the first draw and kept while draws need it.</summary>
    public void Begin()
    {
        if (inPass) return;
        inPass = true;
        bound = null;
        boundTexture = uint.MaxValue;
    }

    /// <summary>Draws a vertex array with a model matrix (System.Numerics, row vectors) and the camera's view-projection;
    /// <paramref name="bones"/> are the skin matrices of a skinned mesh, <paramref name="waves"/> move its surface.
    /// A draw with raylib's default texture is drawn without sampling it.</summary>
    public void Draw(GpuResources.GpuMesh mesh, Matrix4x4 model, Matrix4x4 viewProjection, Vector4 color, uint textureId, bool lit,
        ReadOnlySpan<Matrix4x4> bones = default, WaveMotion? waves = null)
    {
        var p = Use(textureId != Rlgl.GetTextureIdDefault());
        // rlgl uploads matrices as column-vector matrices; ours are row-vector, hence the transposes.
        Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(model * viewProjection));
        // Normals take the inverse transpose of the model; transposed once more for the upload, that is the inverse.
        Rlgl.SetUniformMatrix(p.Normal, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity);
        if (p.HeldColor != color)
        {
            p.HeldColor = color;
            Rlgl.SetUniform(p.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        var l = lit ? 1f : 0f;
        if (p.HeldLit != l)
        {
            p.HeldLit = l;
            Rlgl.SetUniform(p.Lit, &l, (int)ShaderUniformDataType.Float, 1);
        }
        var count = bones.Length;
        if (count > 0)
        {
            // A row-vector matrix is its four rows one after another in memory.
            fixed (Matrix4x4* b = bones) Rlgl.SetUniform(p.Bones, b, (int)ShaderUniformDataType.Vec4, count * 4);
        }
        if (p.HeldBoneCount != count)
        {
            p.HeldBoneCount = count;
            Rlgl.SetUniform(p.BoneCount, &count, (int)ShaderUniformDataType.Int, 1);
        }
        var shape = waves is { } w ? new Vector4(w.Amplitude, w.Frequency.X, w.Frequency.Y, w.CellFrequency) : Vector4.Zero;
        if (p.HeldWaveShape != shape)
        {
            p.HeldWaveShape = shape;
            Rlgl.SetUniform(p.WaveShape, &shape, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (waves is { } wv)
        {
            var phase = new Vector2(wv.Time * wv.Speed.X, wv.Time * wv.Speed.Y);
            if (p.HeldWavePhase != phase)
            {
                p.HeldWavePhase = phase;
                Rlgl.SetUniform(p.WavePhase, &phase, (int)ShaderUniformDataType.Vec2, 1);
            }
        }
        if (p == textured)
        {
            // Bound on every textured draw all the same: uploading a texture in between moves the binding (the driver
            // skips binding what is bound already).
            if (textureId != boundTexture) TextureBinds++;
            boundTexture = textureId;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(textureId);
        }
        Rlgl.EnableVertexArray(mesh.Vao);
        if (mesh.Indexed) Rlgl.DrawVertexArrayElements(0, mesh.Count, null);
        else Rlgl.DrawVertexArray(0, mesh.Count);
        Rlgl.DisableVertexArray();
    }

    public void End()
    {
        if (!inPass) return;
        inPass = false;
        if (bound is null) return;
        bound = null;
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    // Binds the program a draw needs, with the light if it changed since that program last had it.
    private Program Use(bool withTexture)
    {
        var p = withTexture ? textured : plain;
        if (bound == p) return p;
        bound = p;
        ProgramBinds++;
        Rlgl.EnableShader(p.Shader.Id);
        Set(p.LightDir, LightDirection, ref p.HeldLightDir);
        Set(p.LightColor, LightColor, ref p.HeldLightColor);
        Set(p.Ambient, Ambient, ref p.HeldAmbient);
        return p;
    }

    private static void Set(int loc, Vector3 v, ref Vector3? held)
    {
        if (held == v) return;
        held = v;
        Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(textured.Shader);
        Raylib.UnloadShader(plain.Shader);
    }
}
