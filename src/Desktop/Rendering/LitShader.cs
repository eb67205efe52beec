using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The one shader every mesh is drawn with: a directional light, ambient colour, emission and
/// fog worked out per fragment from the world position (per vertex smears across long quads).
/// Drawn instanced: transform, colour and emission come per instance (see <see cref="InstanceData"/>),
/// so many renderers of one mesh cost one draw call.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>First vertex attribute location of the per-instance data (raylib's own end below it).</summary>
    public const int InstanceLocation = 8;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in vec4 instanceRow0;
        layout(location = 9) in vec4 instanceRow1;
        layout(location = 10) in vec4 instanceRow2;
        layout(location = 11) in vec3 instanceNormal0;
        layout(location = 12) in vec3 instanceNormal1;
        layout(location = 13) in vec3 instanceNormal2;
        layout(location = 14) in vec4 instanceColor;
        layout(location = 15) in vec4 instanceEmission;   // rgb emission, a: +1 unlit, +2 out of the fog
        uniform mat4 viewProj;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragEmission;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            fragWorld = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
            fragNormal = normalize(vec3(dot(instanceNormal0, vertexNormal), dot(instanceNormal1, vertexNormal), dot(instanceNormal2, vertexNormal)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            fragEmission = instanceEmission;
            gl_Position = viewProj * vec4(fragWorld, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragEmission;
        uniform sampler2D texture0;
        uniform vec3 lightDir;      // direction the light travels, normalised
        uniform vec3 lightColor;    // colour times intensity
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;     // start, end, density
        uniform int fogMode;        // 0 off, 1 linear, 2 exponential, 3 exponential squared
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            vec3 rgb = base.rgb;
            if (mod(fragEmission.a, 2.0) < 0.5)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // A touch of wrap keeps shaded sides from going flat.
                diffuse = diffuse * 0.85 + 0.15 * max(dot(n, -lightDir) * 0.5 + 0.5, 0.0);
                rgb = base.rgb * (ambient + lightColor * diffuse);
            }
            rgb += fragEmission.rgb;
            // Roll highlights off instead of clipping, so light tones lit by the sun stay apart.
            vec3 over = max(rgb - vec3(0.8), vec3(0.0));
            rgb = min(rgb, vec3(0.8)) + 0.2 * (vec3(1.0) - exp(-over / 0.2));
            if (fogMode != 0 && fragEmission.a < 1.5)
            {
                float d = length(fragWorld - viewPos);
                float f;
                if (fogMode == 1) f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.z * d);
                else { float e = fogParams.z * d; f = exp(-e * e); }
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int _lightDir, _lightColor, _ambient, _viewPos, _fogColor, _fogParams, _fogMode, _viewProj, _texture0;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 needed)");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        _texture0 = Raylib.GetShaderLocation(Shader, "texture0");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _fogMode = Raylib.GetShaderLocation(Shader, "fogMode");
    }

    public void SetLight(Vector3 direction, Vector3 color)
    {
        Vector3 d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : new Vector3(0, -1, 0);
        Raylib.SetShaderValue(Shader, _lightDir, d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
    }

    public void SetAmbient(Vector3 color) => Raylib.SetShaderValue(Shader, _ambient, color, ShaderUniformDataType.Vec3);

    public void SetView(Vector3 position) => Raylib.SetShaderValue(Shader, _viewPos, position, ShaderUniformDataType.Vec3);

    public void SetFog(int mode, Vector4 color, float start, float end, float density)
    {
        Raylib.SetShaderValue(Shader, _fogMode, mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _fogParams, new Vector3(start, end, density), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Makes the shader current with the camera's view and projection as rlgl holds them now
    /// (inside the 3D mode), and texture slot 0 for the sampler.
    /// </summary>
    public unsafe void Begin()
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProj, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        int slot = 0;
        Rlgl.SetUniform(_texture0, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
