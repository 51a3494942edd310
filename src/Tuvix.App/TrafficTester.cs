using Tuvix.Engine;

namespace Tuvix.App;

/// <summary>
/// The tester's key: Space picks a random group that can leave and lets the session release it as a
/// tap on one of its people would, so the whole traffic can be watched without aiming.
/// </summary>
public sealed class TrafficTester : Behaviour
{
    public Key ReleaseKey = Key.Space;

    /// <summary>Seconds between automatic releases in scripted runs (0: only the key releases).</summary>
    public float AutoReleaseInterval;

    private float _sinceAutoRelease;

    protected override void Update()
    {
        bool release = Input.GetKeyDown(ReleaseKey);
        if (AutoReleaseInterval > 0f)
        {
            _sinceAutoRelease += Time.DeltaTime;
            if (_sinceAutoRelease >= AutoReleaseInterval)
            {
                _sinceAutoRelease = 0f;
                release = true;
            }
        }
        if (release) ReleaseRandomGroup();
    }

    /// <summary>Releases a random group that has a way out; false when none can leave now.</summary>
    public bool ReleaseRandomGroup()
    {
        var session = LevelController.Instance;
        var level = session.GetLevelData();
        var manager = LevelManager.Instance;
        if (level == null || manager == null || !session.IsTapAccepted) return false;
        if (manager.TempOneSlotContro is { ManCount: > 0 })
        {
            Debug.Log("The holding slot is in use: no release until it is empty.");
            return false;
        }
        var candidates = level.ColorRegions2X2.Where(u => u.GridPieces.Count > 0 && u.GridPieces[0].ManEntity != null
            && !level.HasInvalidPlacement(u) && level.HasExitConnection(u)).ToList();
        if (candidates.Count == 0)
        {
            Debug.Log("No group can leave now.");
            return false;
        }
        var start = candidates[Rng.Next(candidates.Count)];
        var touched = start.GridPieces[0];
        // The same state a press on that person leaves behind, then the session's lift.
        manager.man = touched.ManEntity;
        session.colorRegionUnit2X2s = level.SeleceMax16Pieces(touched.GridData);
        session.PlayerOnClickUp();
        return true;
    }
}
