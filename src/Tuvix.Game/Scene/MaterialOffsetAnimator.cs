using System.Numerics;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Scene;

/// <summary>Scrolls the main texture of its renderer's material at a constant rate (belt or road surface).</summary>
public sealed class MaterialOffsetAnimator : Behaviour
{
    public Vector2 uvAnimationRate = new(1f, 0f);
    public string textureName = "_MainTex";
    public Vector2 uvOffset = Vector2.Zero;
    public Material? material;

    protected override void Start() => material = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        uvOffset += uvAnimationRate * Time.DeltaTime;
        if (uvOffset.X > 1f) uvOffset.X -= 1f;
        if (uvOffset.Y > 1f) uvOffset.Y -= 1f;
        if (material != null) material.TextureOffset = uvOffset;
    }
}
