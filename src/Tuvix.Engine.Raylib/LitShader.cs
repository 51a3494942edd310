/*
 * Supplies the GLSL sources for drawing lit, textured meshes, and the texture scale and offset
 * that go with them. The base class compiles the sources and owns the light direction and unlit
 * uniforms; this class adds uvTransform and remembers its last value, so repeated calls with the
 * same values skip the upload.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>A small shader: one directional light, a sky/ground ambient term, colour, texture and vertex colours.</summary>
internal sealed class LitShader : LightShader
{
    /// <summary>
    /// The normal is transformed with w = 0, so no translation reaches it. uvTransform holds the
    /// scale in xy and the offset in zw.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Back faces flip their normal, so both sides are lit properly. An upward face lit head-on
    /// gets 0.40 + 0.16 + 0.50 = 1.06, hence the clamp; a downward face turned from the light gets
    /// 0.40.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float light = 0.40 + 0.16 * sky + 0.50 * diffuse;
            light = mix(light, 1.0, unlit);
            finalColor = vec4(min(base.rgb * light, vec3(1.0)), base.a);
        }
        """;

    private readonly int _uvLoc;
    /// <summary>
    /// NaN equals nothing, so the constructor's first SetUvTransform gets past the equality check
    /// and uploads.
    /// </summary>
    private Vector4 _uv = new(float.NaN);

    public LitShader()
        : base(Vertex, Fragment)
    {
        _uvLoc = Rl.Raylib.GetShaderLocation(Shader, "uvTransform");
        SetUvTransform(Vector2.One, Vector2.Zero);
    }

    public void SetUvTransform(Vector2 scale, Vector2 offset)
    {
        var v = new Vector4(scale, offset.X, offset.Y);
        if (v == _uv) return;
        _uv = v;
        Rl.Raylib.SetShaderValue(Shader, _uvLoc, v, Rl.ShaderUniformDataType.Vec4);
    }
}
