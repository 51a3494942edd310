using Tuvix.Engine;

namespace Tuvix.App;

/// <summary>
/// The tester's key: Space releases a random group that can leave, through the board model's selection,
/// and sends each person to a bus at a stop, else a waiting slot, else the holding slot. Every frame
/// it boards waiting people onto buses, as the level session will once tap handling exists.
/// </summary>
public sealed class TrafficTester : Behaviour
{
    private readonly List<BusEntity> _buses = new();
    private readonly List<ManEntity> _people = new();
    private readonly List<OneSlotContro> _slots = new();
    private bool _wonLogged;

    public Key ReleaseKey = Key.Space;

    /// <summary>Seconds between automatic releases in scripted runs (0: only the key releases).</summary>
    public float AutoReleaseInterval;

    private float _sinceAutoRelease;

    protected override void Update()
    {
        var level = LevelController.Instance.GetLevelData();
        var manager = LevelManager.Instance;
        if (level == null || manager?.BusContro == null || manager.SlotsContro == null || manager.TempOneSlotContro == null) return;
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
        if (release) ReleaseRandomGroup(level, manager);
        Board(manager);
        if (!_wonLogged && manager.BusContro.IsFinishAll)
        {
            _wonLogged = true;
            Debug.Log("Every bus has been filled and has left: the level is won.");
        }
    }

    /// <summary>Releases a random group that has a way out; false when none can leave or the holding slot is in use.</summary>
    public bool ReleaseRandomGroup(LevelData level, LevelManager manager)
    {
        if (manager.TempOneSlotContro!.IsHasWaitBusMan())
        {
            Debug.Log("The holding slot is in use: no release until it is empty.");
            return false;
        }
        var candidates = level.ColorRegions2X2.Where(u => u.GridPieces.Count > 0 && !level.HasInvalidPlacement(u) && level.HasExitConnection(u)).ToList();
        if (candidates.Count == 0)
        {
            Debug.Log("No group can leave now.");
            return false;
        }
        var start = candidates[Rng.Next(candidates.Count)];
        var selection = level.SeleceMax16Pieces(start.GridPieces[0].GridData);
        if (selection.Count == 0 || !selection.Any(level.HasExitConnection)) return false;

        foreach (var unit in selection)
        {
            _people.Clear();
            foreach (var piece in unit.GridPieces)
            {
                var man = piece.ReleaseMan();
                if (man != null) _people.Add(man);
            }
            GlobalConfig.RunManCount += _people.Count;
            foreach (var man in _people) Send(man, manager);
        }
        foreach (var placement in level.placeMentsDic.Values)
        {
            if (placement.PlaceMentData?.PlaceMentType == PlaceMentType.Tunnel) placement.CheckManEngine();
        }
        level.ReleaseRigions(selection);
        return true;
    }

    private static void Send(ManEntity man, LevelManager manager)
    {
        man.Transform.DoScale(0.9f, 0.1f).SetEase(Ease.OutBounce);
        foreach (var bus in manager.BusContro!.GetAllRoadCanGoBus())
        {
            if (!bus.CheckAddMan(man)) continue;
            bus.AddMan(man);
            return;
        }
        var slot = manager.SlotsContro!.CheckAddMan(man);
        if (slot != null) slot.AddMan(man);
        else manager.TempOneSlotContro!.AddMan(man);
    }

    // Holding slot to buses or slots, then slots to buses.
    private void Board(LevelManager manager)
    {
        var holding = manager.TempOneSlotContro!;
        _buses.Clear();
        _buses.AddRange(manager.BusContro!.GetAllRoadCanGoBus());
        _people.Clear();
        _people.AddRange(holding.GetManList(false));
        foreach (var man in _people)
        {
            var started = FirstStarted(man);
            if (started != null)
            {
                holding.RemoveMan(man);
                started.AddMan(man);
                break;
            }
            var bus = FirstAccepting(man);
            if (bus != null)
            {
                holding.RemoveMan(man);
                bus.AddMan(man);
                continue;
            }
            var slot = manager.SlotsContro!.CheckAddMan(man);
            if (slot == null) continue;
            holding.RemoveMan(man);
            slot.AddMan(man);
        }
        if (_buses.Count == 0) return;
        _slots.Clear();
        _slots.AddRange(manager.SlotsContro!.GetAllHaveManSlotContros());
        foreach (var slot in _slots)
        {
            _people.Clear();
            _people.AddRange(slot.GetAllWaitBusMan(false));
            for (int i = _people.Count - 1; i >= 0; i--)
            {
                var man = _people[i];
                var bus = FirstStarted(man) ?? FirstAccepting(man);
                if (bus == null) continue;
                slot.RemoveMan(man);
                bus.AddMan(man);
            }
        }
    }

    private BusEntity? FirstStarted(ManEntity man)
    {
        foreach (var bus in _buses)
        {
            if (bus.carData.ColorType == man.ManData.ColorType && bus.IsHasMan) return bus.CheckAddMan(man) ? bus : null;
        }
        return null;
    }

    private BusEntity? FirstAccepting(ManEntity man)
    {
        foreach (var bus in _buses)
        {
            if (bus.CheckAddMan(man)) return bus;
        }
        return null;
    }
}
