using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The plain gradient sky's shader: the vertex colour as it is. raylib's own shader would fetch its blank
/// texture for every sky pixel and multiply by white, which under software GL is most of the sky's cost.
/// </summary>
internal sealed class SkyShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);

    // A driver that cannot build it leaves raylib's default in place, which draws the same.
    private bool Usable => _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>rlgl's batch draws with this shader until <see cref="End"/> (flush the batch before either).</summary>
    public void Begin()
    {
        if (Usable)
            Raylib.BeginShaderMode(_shader);
    }

    public void End()
    {
        if (Usable)
            Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (Usable)
            Raylib.UnloadShader(_shader);
    }
}
