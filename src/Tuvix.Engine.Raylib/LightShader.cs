using System.Numerics;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>The light uniforms both lit shaders share: light direction and the unlit switch.</summary>
internal abstract class LightShader : IDisposable
{
    private readonly int _lightLoc;
    private readonly int _unlitLoc;
    private float _unlit = -1f;

    protected LightShader(string vertex, string fragment)
    {
        Shader = Rl.Raylib.LoadShaderFromMemory(vertex, fragment);
        _lightLoc = Rl.Raylib.GetShaderLocation(Shader, "lightDir");
        _unlitLoc = Rl.Raylib.GetShaderLocation(Shader, "unlit");
        SetUnlit(false);
    }

    public Rl.Shader Shader { get; }

    /// <summary>True when the GPU accepted the shader (else raylib's default one is in use).</summary>
    public bool IsReady => Rl.Raylib.IsShaderValid(Shader);

    /// <summary>Direction the light travels, in the engine's world space.</summary>
    public void SetLightDirection(Vector3 engineDirection)
    {
        var d = Vector3.Normalize(RaylibConvert.ToRl(engineDirection));
        Rl.Raylib.SetShaderValue(Shader, _lightLoc, d, Rl.ShaderUniformDataType.Vec3);
    }

    public void SetUnlit(bool unlit)
    {
        var v = unlit ? 1f : 0f;
        if (v == _unlit) return;
        _unlit = v;
        Rl.Raylib.SetShaderValue(Shader, _unlitLoc, v, Rl.ShaderUniformDataType.Float);
    }

    public void Dispose() => Rl.Raylib.UnloadShader(Shader);
}
