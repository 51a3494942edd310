using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Unlit textured batches of small flat pieces (symbols from an atlas): texture times the piece's
/// colour, with the transparent texels discarded so that they neither show nor hide what is behind.
/// </summary>
internal sealed class CutoutShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (c.a < 0.5) discard;
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    // Pictures rendered over transparent black: filtering mixes that black in by coverage, which
    // dividing by the alpha takes out again (no dark rims at the cut-out's edge).
    private const string PictureFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (c.a < 0.5) discard;
            finalColor = vec4(c.rgb / c.a, 1.0);
        }
        """;

    public CutoutShader(bool pictures = false) => Shader = Rl.Raylib.LoadShaderFromMemory(Vertex, pictures ? PictureFragment : Fragment);

    public Rl.Shader Shader { get; }

    public bool IsReady => Rl.Raylib.IsShaderValid(Shader);

    public void Dispose() => Rl.Raylib.UnloadShader(Shader);
}
