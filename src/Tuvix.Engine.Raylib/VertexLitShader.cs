using System.Numerics;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// The light of <see cref="LitShader"/> worked out per vertex, for the merged untextured batches:
/// their pieces are small or flat, so the picture is the same, and a software rasteriser shades
/// each pixel with one multiply instead of the whole light.
/// </summary>
internal sealed class VertexLitShader : LightShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 fragColor;
        out vec2 fragLight;
        float lightOf(vec3 n)
        {
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            return mix(0.40 + 0.16 * sky + 0.50 * diffuse, 1.0, unlit);
        }
        void main()
        {
            vec3 n = normalize(vertexNormal);
            fragColor = vertexColor;
            // Front and back light: the side the viewer sees picks one.
            fragLight = vec2(lightOf(n), lightOf(-n));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragLight;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            float light = gl_FrontFacing ? fragLight.x : fragLight.y;
            finalColor = vec4(min(base.rgb * light, vec3(1.0)), base.a);
        }
        """;

    /// <summary>The variant for pieces drawn with back faces culled: the light is folded into the colour.</summary>
    private const string OneSidedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vertexNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = mix(0.40 + 0.16 * sky + 0.50 * diffuse, 1.0, unlit);
            vec4 base = colDiffuse * vertexColor;
            fragColor = vec4(min(base.rgb * light, vec3(1.0)), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string OneSidedFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public VertexLitShader(bool twoSided = true)
        : base(twoSided ? Vertex : OneSidedVertex, twoSided ? Fragment : OneSidedFragment)
    {
    }
}
