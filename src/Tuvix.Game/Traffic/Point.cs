using System.Numerics;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>One standing place of a waiting slot or the holding slot.</summary>
public sealed class Point : Behaviour
{
    public const float TurnDuration = 0.2f;

    public ManEntity? ManEntity;

    /// <summary>The person is still walking here.</summary>
    public bool CheckMan;

    public bool IsEmpty => ManEntity == null;

    /// <summary>Assigns the person and sends it walking to this place.</summary>
    public void SetMan(ManEntity manEntity)
    {
        ManEntity = manEntity;
        WalkRoutes.ToPoint(manEntity, this);
        CheckMan = true;
        Rest();
    }

    public void RemoveMan()
    {
        ManEntity = null;
        CheckMan = false;
        Rest();
    }

    protected override void Awake() => Rest();

    // Only a place whose person is on the way needs its Update.
    private void Rest() => Dormant = !CheckMan;

    protected override void Update()
    {
        if (!CheckMan) return;
        var man = ManEntity;
        if (man == null || man.IsDestroyed)
        {
            CheckMan = false;
            Rest();
            return;
        }
        if (!man.IsreachedEndOfPath) return;
        CheckMan = false;
        Rest();
        man.Transform.DoLocalRotate(Vector3.Zero, TurnDuration);
    }
}
