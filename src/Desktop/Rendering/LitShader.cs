using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The shader every mesh is drawn with: a directional light, ambient colour, emission and fog worked
/// out from the world position per fragment (per vertex smears across long quads). Drawn instanced:
/// transform, colour and emission come per instance (see <see cref="InstanceData"/>), so many
/// renderers of one mesh cost one draw call.
/// Under software GL every step per pixel counts, so it comes in variants that give the same picture
/// with less work: without the texture fetch where the texture is the blank one, with the light
/// worked out per vertex where every face of the mesh is flat (the light is then the same all over
/// a face), and with only the fog formula of the frame's fog mode. A variant is compiled on first use.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>First vertex attribute location of the per-instance data (raylib's own end below it).</summary>
    public const int InstanceLocation = 8;

    // The light as both stages work it out; a touch of wrap keeps shaded sides from going flat.
    private const string LightFunction = """
        uniform vec3 lightDir;      // direction the light travels, normalised
        uniform vec3 lightColor;    // colour times intensity
        uniform vec3 ambient;
        vec3 Light(vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            diffuse = diffuse * 0.85 + 0.15 * max(dot(n, -lightDir) * 0.5 + 0.5, 0.0);
            return ambient + lightColor * diffuse;
        }
        """;

    private const string VertexSource = """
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
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragEmission;
        #if !VERTEX_LIT
        out vec3 fragNormal;
        #endif
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            fragWorld = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
            vec3 n = normalize(vec3(dot(instanceNormal0, vertexNormal), dot(instanceNormal1, vertexNormal), dot(instanceNormal2, vertexNormal)));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            fragEmission = instanceEmission;
            #if VERTEX_LIT
            if (mod(instanceEmission.a, 2.0) < 0.5) fragColor.rgb *= Light(n);
            #else
            fragNormal = n;
            #endif
            gl_Position = viewProj * vec4(fragWorld, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragEmission;
        #if !VERTEX_LIT
        in vec3 fragNormal;
        #endif
        #if TEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogParams;     // start, end, density
        out vec4 finalColor;
        void main()
        {
            #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            #else
            vec4 base = fragColor;
            #endif
            vec3 rgb = base.rgb;
            #if !VERTEX_LIT
            if (mod(fragEmission.a, 2.0) < 0.5) rgb = base.rgb * Light(normalize(fragNormal));
            #endif
            rgb += fragEmission.rgb;
            // Roll highlights off instead of clipping, so light tones lit by the sun stay apart.
            vec3 over = max(rgb - vec3(0.8), vec3(0.0));
            rgb = min(rgb, vec3(0.8)) + 0.2 * (vec3(1.0) - exp(-over / 0.2));
            #if FOG_MODE != 0
            if (fragEmission.a < 1.5)
            {
                float d = length(fragWorld - viewPos);
                #if FOG_MODE == 1
                float f = clamp((fogParams.y - d) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
                #elif FOG_MODE == 2
                float f = exp(-fogParams.z * d);
                #else
                float e = fogParams.z * d;
                float f = exp(-e * e);
                #endif
                rgb = mix(fogColor.rgb, rgb, f);
            }
            #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>One compiled variant, its uniform locations and the frame its uniforms were last set for.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int LightDir, LightColor, Ambient, ViewPos, FogColor, FogParams, ViewProj, Texture0;
        public int Stamp = -1;

        public Program(bool textured, bool vertexLit, int fogMode)
        {
            string defines = $"#version 330\n#define TEXTURED {(textured ? 1 : 0)}\n#define VERTEX_LIT {(vertexLit ? 1 : 0)}\n#define FOG_MODE {fogMode}\n";
            Shader = Raylib.LoadShaderFromMemory(defines + (vertexLit ? LightFunction : "") + VertexSource,
                defines + (vertexLit ? "" : LightFunction) + FragmentSource);
            if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 needed)");
            // Only what this variant uses: asking for a uniform the compiler dropped logs a warning.
            ViewProj = Raylib.GetShaderLocation(Shader, "viewProj");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            Texture0 = textured ? Raylib.GetShaderLocation(Shader, "texture0") : -1;
            bool fogged = fogMode != 0;
            ViewPos = fogged ? Raylib.GetShaderLocation(Shader, "viewPos") : -1;
            FogColor = fogged ? Raylib.GetShaderLocation(Shader, "fogColor") : -1;
            FogParams = fogged ? Raylib.GetShaderLocation(Shader, "fogParams") : -1;
        }
    }

    private const int FogModes = 4;
    private readonly Program?[] _programs = new Program?[2 * 2 * FogModes];
    private Program? _current;
    private int _stamp;

    private Vector3 _lightDir = -Vector3.UnitY, _lightColor, _ambient, _viewPos, _fogParams;
    private Vector4 _fogColor;
    private int _fogMode;
    private Matrix4x4 _viewProj = Matrix4x4.Identity;


    // One variant up front, so a GL without 3.3 shaders is told at start-up, not mid-frame.
    public LitShader() => Prepare(textured: false, flatFaces: true);

    private Program Prepare(bool textured, bool flatFaces)
    {
        int index = (textured ? 1 : 0) + (flatFaces ? 2 : 0) + 4 * _fogMode;
        var program = _programs[index];
        return program ?? (_programs[index] = new Program(textured, flatFaces, _fogMode));
    }

    public void SetLight(Vector3 direction, Vector3 color)
    {
        _lightDir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : new Vector3(0, -1, 0);
        _lightColor = color;
    }

    public void SetAmbient(Vector3 color) => _ambient = color;

    public void SetView(Vector3 position) => _viewPos = position;

    /// <param name="mode">0 off, 1 linear, 2 exponential, 3 exponential squared.</param>
    public void SetFog(int mode, Vector4 color, float start, float end, float density)
    {
        _fogMode = Math.Clamp(mode, 0, FogModes - 1);
        _fogColor = color;
        _fogParams = new Vector3(start, end, density);
    }

    /// <summary>
    /// Starts a pass with the camera's view and projection as rlgl holds them now (inside the 3D mode)
    /// and what was set since the last pass; <see cref="Use"/> then picks the variant for each draw.
    /// </summary>
    public void Begin()
    {
        _viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _stamp++;
        _current = null;
    }

    /// <summary>Makes current the variant for a draw with a real texture (not the blank one) or not, and with flat faces only or not.</summary>
    public unsafe void Use(bool textured, bool flatFaces)
    {
        var program = Prepare(textured, flatFaces);
        if (!ReferenceEquals(program, _current))
        {
            _current = program;
            Rlgl.EnableShader(program.Shader.Id);
        }
        if (program.Stamp == _stamp)
            return;
        program.Stamp = _stamp;
        Rlgl.SetUniformMatrix(program.ViewProj, _viewProj);
        SetVec3(program.LightDir, _lightDir);
        SetVec3(program.LightColor, _lightColor);
        SetVec3(program.Ambient, _ambient);
        SetVec3(program.ViewPos, _viewPos);
        SetVec3(program.FogParams, _fogParams);
        if (program.FogColor >= 0)
        {
            var c = _fogColor;
            Rlgl.SetUniform(program.FogColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
        if (program.Texture0 >= 0)
        {
            int slot = 0;
            Rlgl.SetUniform(program.Texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    private static unsafe void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Dispose()
    {
        foreach (var p in _programs)
        {
            if (p is not null)
                Raylib.UnloadShader(p.Shader);
        }
        Array.Clear(_programs);
        _current = null;
    }
}
