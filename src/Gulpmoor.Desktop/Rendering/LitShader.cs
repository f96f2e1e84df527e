using System.Numerics;
using Raylib_cs;

namespace Gulpmoor.Desktop;

/// <summary>The mesh shader: one key light plus ambient, material colour times vertex colour times texture.</summary>
/// <remarks>Attribute names are raylib's defaults, which it binds to fixed locations when linking.</remarks>
public sealed unsafe class LitShader : IDisposable
{
    public const uint AttribPosition = 0;
    public const uint AttribTexCoord = 1;
    public const uint AttribNormal = 2;
    public const uint AttribColor = 3;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
    }

    public Shader Shader { get; }

    /// <summary>Direction towards the key light, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.7f));
    public Vector3 LightColor { get; set; } = new(0.72f, 0.7f, 0.66f);
    public Vector3 Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    /// <summary>Binds the shader and sets the per-frame light.</summary>
    public void Begin()
    {
        Rlgl.EnableShader(Shader.Id);
        Set(locLightDir, LightDirection);
        Set(locLightColor, LightColor);
        Set(locAmbient, Ambient);
        var unit = 0;
        Rlgl.SetUniform(locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Draws a vertex array with a model matrix (System.Numerics, row vectors) and the camera's view-projection.</summary>
    public void Draw(GpuResources.GpuMesh mesh, Matrix4x4 model, Matrix4x4 viewProjection, Vector4 color, uint textureId, bool lit)
    {
        // rlgl uploads matrices as column-vector matrices; ours are row-vector, hence the transposes.
        Rlgl.SetUniformMatrix(locMvp, Matrix4x4.Transpose(model * viewProjection));
        // Normals take the inverse transpose of the model; transposed once more for the upload, that is the inverse.
        Rlgl.SetUniformMatrix(locNormal, Matrix4x4.Invert(model, out var inv) ? inv : Matrix4x4.Identity);
        Rlgl.SetUniform(locColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        var l = lit ? 1f : 0f;
        Rlgl.SetUniform(locLit, &l, (int)ShaderUniformDataType.Float, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Rlgl.DisableVertexArray();
    }

    public void End()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Set(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
