using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>Moves every vertex of the graphic on its object up and down along a sine wave running through it.</summary>
public sealed class UIWaveAnimation : Behaviour, IMeshModifier, IUIFx
{
    public float _waveAmplitude = 5f;
    public float _waveFrequency = 1f;
    public float _waveSpeed = 1f;

    public bool IsModifierActive => IsActiveAndEnabled;

    public void ModifyMesh(UiMeshBuilder mesh)
    {
        float t = Time.TimeSinceStart * _waveSpeed;
        foreach (ref UiVertex v in mesh.Vertices)
            v.Position.Y += _waveAmplitude * MathF.Sin(v.Position.X * _waveFrequency + t);
    }

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();

    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    // The wave moves with time: the mesh is rebuilt every frame while it runs.
    protected override void LateUpdate() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void SetEffectMode(UIFxMode mode) => Enabled = mode != UIFxMode.None;
}
