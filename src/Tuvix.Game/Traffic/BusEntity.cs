using System.Globalization;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>
/// One bus of the open level: waits at the start of its lane, drives from waypoint to waypoint while
/// the next one is free, takes people of its colour at a stop and leaves when every seat is taken.
/// </summary>
public sealed class BusEntity : Behaviour, IBusSeats
{
    public const float SeatedDistance = 0.2f;
    public const float ReboundScale = 1.1f;
    public const float ReboundDuration = 0.5f;
    public const float ShowManDelay = 0.02f;

    public CarData carData;

    /// <summary>The body with the roof open (passengers visible).</summary>
    public Transform? OpenBus;

    /// <summary>The body with the roof closed.</summary>
    public Transform? CloseBus;

    public PathMover? PathFollower;
    /// <summary>
    /// Everyone counted in, including people still walking: with 6 seats and 4 people added,
    /// RemainingSeats is 2 although nobody may sit yet.
    /// </summary>
    public List<ManEntity> ManEntities = new();
    public List<ManEntity> OnComingMan = new();
    public List<Transform> AllSeats = new();
    /// <summary>
    /// A seat is booked here before the jump begins, so an entry does not mean that the person
    /// already sits.
    /// </summary>
    public Dictionary<Transform, ManEntity> seatManDic = new();
    public bool IsDepart;
    /// <summary>
    /// The waypoint this bus has reserved, whether on the way or standing there; null while it
    /// waits in the queue.
    /// </summary>
    public BusPointInfo? busPointInfo;
    public bool IsAtBusPoint;
    public BusContro? busContro;
    public bool IsOnMove;
    public List<BusPointInfo> roadInfos = new();
    public BusPointInfo? endPointInfo;
    public ParticleSystemManager? psSmoke;
    public ParticleSystemManager? psSmoke1;
    public ParticleSystemManager? car_full;

    /// <summary>The colour's symbol on the roof and the bonnet.</summary>
    public List<MeshRenderer> symbolRenderers = new();

    public HoodStatus _hoodStatus;
    public Tween? _currentTween;

    /// <summary>
    /// Whether the mover's event is subscribed, so that repeated Listen calls cannot add the
    /// handler twice.
    /// </summary>
    private bool _listening;

    public int SeatCount => carData.SeatCount;

    /// <summary>
    /// Holds only on an exact match, so ask CheckAddMan before adding a person.
    /// </summary>
    public bool IsFull => ManEntities.Count == SeatCount;

    public int RemainingSeats => SeatCount - ManEntities.Count;

    bool IBusSeats.IsHoodOpen => HoodStatus == HoodStatus.Open;

    public bool IsHasMan => ManEntities.Count > 0;

    public bool IsCanGoBus => busPointInfo != null && busPointInfo.IsWaitPoint;

    public bool HasOnComingMan => OnComingMan.Count > 0;

    public bool IsOnCoingToWaitPoint => IsOnMove && busPointInfo != null && busPointInfo.IsWaitPoint;

    /// <summary>Full, every seat taken, and every passenger sitting on its seat.</summary>
    public bool IsAllAtBusPoint
    {
        get
        {
            if (!IsFull) return false;
            foreach (var seat in AllSeats)
            {
                if (!seatManDic.TryGetValue(seat, out var man)) return false;
                // A booked seat is not enough: someone in mid-jump 0.5 away exceeds the 0.2 limit
                // and holds the bus back.
                if (man.IsDestroyed || Vector3.Distance(man.Transform.Position, seat.Position) > SeatedDistance) return false;
            }
            return true;
        }
    }

    /// <summary>People already on their seats (not those on their way to one): what the seat count shows.</summary>
    public int SeatedCount
    {
        get
        {
            int n = 0;
            foreach (var (seat, man) in seatManDic)
                if (!man.IsDestroyed && !seat.GameObject.IsDestroyed && Vector3.Distance(man.Transform.Position, seat.Position) <= SeatedDistance) n++;
            return Math.Min(n, AllSeats.Count);
        }
    }

    public HoodStatus HoodStatus
    {
        get => _hoodStatus;
        set
        {
            _hoodStatus = value;
            bool open = value == HoodStatus.Open;
            OpenBus?.GameObject.SetActive(open);
            CloseBus?.GameObject.SetActive(!open);
            // People still walking are not in seatManDic and keep their visibility.
            foreach (var man in seatManDic.Values)
            {
                if (!man.IsDestroyed) man.GameObject.SetActive(open);
            }
        }
    }

    /// <summary>Prepares a new bus: colours, seats, lane; it stands paused at the start of its lane.</summary>
    public void SetBusData(CarData carData, WaypointPath lanePath, List<BusPointInfo> busPointInfos, BusContro busContro)
    {
        this.carData = carData;
        roadInfos = busPointInfos;
        this.busContro = busContro;
        endPointInfo = null;
        foreach (var p in busPointInfos)
        {
            if (p.IsEndPoint)
            {
                endPointInfo = p;
                break;
            }
        }

        PathFollower ??= GetComponent<PathMover>() ?? throw new InvalidOperationException($"bus '{Name}' has no path mover");
        OpenBus ??= Transform.Find("OpenBus");
        CloseBus ??= Transform.Find("CloseBus");
        AllSeats.Clear();
        var seats = Transform.Find("Seats");
        if (seats != null)
        {
            for (int i = 0; i < seats.ChildCount; i++) AllSeats.Add(seats.GetChild(i));
        }

        if (MonoCinfig.Instance is { } config) Dress(config.GetCPColorCfgByType(carData.ColorType));

        Transform.Position = lanePath.GetPosition(0);
        if (SeatText != null) SizeSeatText?.Invoke(SeatText, Transform.Parent?.LossyScale.X ?? 1f);
        Listen(true);
        HoodStatus = HoodStatus.Closed;
        PathFollower.StartMove(lanePath, PathFollower.Speed, 0);
        PathFollower.Pause();
    }

    /// <summary>
    /// The row supplies the colour's materials and the seat count decides the slots: the closed
    /// body gets one material for 4 seats and two for 6 or 10. Any other count leaves the body
    /// materials as the template has them.
    /// </summary>
    private void Dress(CarAndPersonColor row)
    {
        var open = OpenBus?.GameObject.GetComponent<BusBody>();
        var closed = CloseBus?.GameObject.GetComponent<BusBody>();
        switch (carData.SeatCount)
        {
            case 4:
                open?.SetMaterial(1, row.汽车材质1);
                open?.SetMaterial(2, row.汽车材质3);
                closed?.SetMaterial(1, row.汽车材质1);
                break;
            case 6:
            case 10:
                open?.SetMaterial(1, row.汽车材质1);
                open?.SetMaterial(2, row.汽车材质3);
                closed?.SetMaterial(1, row.汽车材质2);
                closed?.SetMaterial(2, row.汽车材质1);
                break;
        }
        foreach (var r in symbolRenderers)
        {
            bool show = row.Symbol != ColorSymbol.None;
            r.GameObject.SetActive(show);
            if (!show) continue;
            SymbolAtlas.Apply(r, row.Symbol, row.SymbolColor);
        }
    }

    private void Listen(bool on)
    {
        if (PathFollower == null || on == _listening) return;
        if (on) PathFollower.WaypointReached += OnWaypointReached;
        else PathFollower.WaypointReached -= OnWaypointReached;
        _listening = on;
    }

    /// <summary>Sends the bus off toward <paramref name="StartPointInfo"/> (once).</summary>
    public void Depart(BusPointInfo StartPointInfo)
    {
        if (IsDepart) return;
        LogManager.Log("开始发车了 " + Name);
        IsDepart = true;
        Dormant = false;
        var mover = PathFollower!;
        // Once the game quits the configuration is gone; the bus keeps the speed it has.
        if (MonoCinfig.Instance is { } config) mover.Speed = config.BusSpeed;
        mover.Restart();
        StartMove(StartPointInfo);
    }

    public void StartMove(BusPointInfo gotoBusPointInfo)
    {
        LogManager.Log("出发下一站 " + gotoBusPointInfo.Index);
        Reserve(gotoBusPointInfo);
        PathFollower?.Resume();
        if (gotoBusPointInfo.IsWaitPoint) HoodStatus = HoodStatus.Open;
        IsOnMove = true;
    }

    /// <summary>
    /// Reserves the end point directly, without asking whether it or the waypoints between are
    /// free, so a full bus does not wait for others ahead.
    /// </summary>
    public void StartMoveToEnd()
    {
        LogManager.Log("出发终点站");
        if (endPointInfo != null) Reserve(endPointInfo);
        PathFollower?.Resume();
        HoodStatus = HoodStatus.Open;
        IsOnMove = true;
    }

    private void Reserve(BusPointInfo point)
    {
        // Released on setting out, so the bus behind may move up at once. The owner check matters
        // because StartMoveToEnd can take over a point another bus still holds.
        if (busPointInfo != null && ReferenceEquals(busPointInfo.BusEntity, this)) busPointInfo.SetBusEntity(null);
        busPointInfo = point;
        Dormant = false;
        point.SetBusEntity(this);
        IsAtBusPoint = false;
    }

    private void OnWaypointReached(int index)
    {
        var target = busPointInfo;
        if (target == null) return;
        LogManager.Log("index " + index + " 目的地busPointInfo.Index " + target.Index);
        // Waypoints passed on the way are ignored: with target 7, index 5 lets the bus roll on and
        // 7 stops it.
        if (index < target.Index) return;
        LogManager.Log("到达目的地了 " + Name);
        IsAtBusPoint = true;
        PathFollower?.Pause();
        IsOnMove = false;
    }

    public bool CheckAddMan(ManEntity man) =>
        !IsFull && man.ManData.ColorType == carData.ColorType && !OnComingMan.Contains(man) && !ManEntities.Contains(man);

    /// <summary>Takes the person as a passenger and sends it walking toward the bus.</summary>
    public void AddMan(ManEntity man)
    {
        // Counted before the walk begins, so the seat cannot be promised to someone else
        // meanwhile.
        ManEntities.Add(man);
        WalkRoutes.ToBus(man, Transform, LevelManager.Instance?.SlotsContro);
        OnComingMan.Add(man);
    }

    /// <summary>
    /// Only counts the person; a seat has to be given separately through AddManToEmptySeat or its
    /// jump variant, or IsAllAtBusPoint stays false.
    /// </summary>
    public void AddManImmediately(ManEntity man) => ManEntities.Add(man);

    public void AddRangeMan(List<ManEntity> mans) => ManEntities.AddRange(mans);

    /// <summary>The person jumps onto the first free seat; nothing happens when none is free.</summary>
    public void AddManToEmptySeatOnJump(ManEntity rman)
    {
        // Booked before the jump, so two people arriving in one frame get different seats.
        var seat = TakeSeat(rman);
        if (seat == null) return;
        rman.TriggerJump(seat, () =>
        {
            if (rman.IsDestroyed || seat.GameObject.IsDestroyed) return;
            rman.SitOnBusSeat(seat);
            PlayReboundEffect();
            DelayUpdateManActive(rman);
        });
    }

    /// <summary>The person is put onto the first free seat at once.</summary>
    public void AddManToEmptySeat(ManEntity rman)
    {
        var seat = TakeSeat(rman);
        if (seat == null) return;
        rman.SitOnBusSeat(seat);
        PlayReboundEffect();
        DelayUpdateManActive(rman);
    }

    private Transform? TakeSeat(ManEntity rman)
    {
        foreach (var seat in AllSeats)
        {
            if (seatManDic.ContainsKey(seat)) continue;
            // Someone who came through AddMan is already counted; this covers a person seated
            // directly and avoids counting twice.
            if (!ManEntities.Contains(rman)) ManEntities.Add(rman);
            seatManDic[seat] = rman;
            return seat;
        }
        return null;
    }

    /// <summary>The bus springs from 1.1 back to its size while a puff plays.</summary>
    public void PlayReboundEffect()
    {
        // Two running tweens would pull on the same scale, so the earlier one is ended first.
        if (_currentTween != null)
        {
            _currentTween.Kill();
            _currentTween = null;
        }
        Show(psSmoke1, true);
        Transform.LocalScale = new Vector3(ReboundScale);
        _currentTween = Transform.DoScale(1f, ReboundDuration).SetEase(Ease.OutElastic).OnComplete(() =>
        {
            _currentTween = null;
            Show(psSmoke1, false);
        });
    }

    /// <summary>Shortly after (real time), the person is shown exactly when the roof is open.</summary>
    public void DelayUpdateManActive(ManEntity man)
    {
        // The roof is read when the delay ends, not when it is started, so a change in between is
        // respected.
        Tween.DelayedCall(ShowManDelay, () =>
        {
            if (!man.IsDestroyed && !IsDestroyed) man.GameObject.SetActive(_hoodStatus == HoodStatus.Open);
        }, ignoreTimeScale: true);
    }

    /// <summary>Showing an effect group plays it from the start; hiding it stops it.</summary>
    internal static void Show(ParticleSystemManager? effect, bool show)
    {
        if (effect == null || effect.IsDestroyed) return;
        if (!show)
        {
            effect.GameObject.SetActive(false);
            return;
        }
        // Activating an active object would do nothing, so an effect that is already showing is
        // restarted instead.
        if (effect.GameObject.ActiveSelf) effect.ReStartAll();
        else effect.GameObject.SetActive(true);
    }

    /// <summary>The "taken/seats" label over the bus, shown while it waits at its stop (not in the queue behind it).</summary>
    public TextLabel? SeatText;

    /// <summary>Sizes the seat count for the scale of the rig the bus runs on (the template says how).</summary>
    public Action<TextLabel, float>? SizeSeatText;
    /// <summary>
    /// Starts at a value no count can have, so that a first "0/6" is written as well.
    /// </summary>
    private int _shownTaken = -1;

    private void ShowSeats()
    {
        var label = SeatText;
        if (label == null) return;
        bool show = IsAtBusPoint && busPointInfo is { IsWaitPoint: true } && AllSeats.Count > 0;
        if (label.GameObject.ActiveSelf != show) label.GameObject.SetActive(show);
        int taken = SeatedCount;
        if (!show || taken == _shownTaken) return;
        _shownTaken = taken;
        label.Text = taken.ToString(CultureInfo.InvariantCulture) + "/" + AllSeats.Count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void LateUpdate()
    {
        ShowSeats();
        // Waiting in its queue, with its seat count hidden, the bus has nothing to do until it departs.
        if (!IsDepart && busPointInfo == null) Dormant = true;
    }

    protected override void Update()
    {
        if (!IsDepart) return;
        // The distance is the rig's: over a shrunken rig it shrinks with the slots and lanes.
        float jump = (MonoCinfig.Instance?.JumpDistance ?? 5f) * (Transform.Parent?.LossyScale.X ?? 1f);
        var at = Transform.Position;
        for (int i = OnComingMan.Count - 1; i >= 0; i--)
        {
            var man = OnComingMan[i];
            if (man.IsDestroyed)
            {
                OnComingMan.RemoveAt(i);
                continue;
            }
            // With JumpDistance 5 and a parent scale of 0.5, the jump starts below 2.5.
            if (Vector3.Distance(man.Transform.Position, at) >= jump) continue;
            OnComingMan.RemoveAt(i);
            AddManToEmptySeatOnJump(man);
        }

        var point = busPointInfo;
        if (point == null) return;
        if (!point.IsEndPoint)
        {
            // Tested at each waypoint before the end, not just at the stop, and also while
            // driving.
            if (IsAllAtBusPoint)
            {
                // Makes the end point the target, so this branch is not entered again and
                // FinishBus is called once.
                StartMoveToEnd();
                busContro?.FinishBus(this);
                return;
            }
            // At a stop the bus stays until it is full. Elsewhere an occupied next point just
            // means trying again next frame, which is how buses line up behind one another.
            if (!point.IsWaitPoint && IsAtBusPoint && point.NextPoint is { IsOccupied: false } next) StartMove(next);
        }
        else if (IsAtBusPoint)
        {
            // The object is only switched off; a bus counted by FinishBus stays listed until
            // ClearAll destroys it.
            GameObject.SetActive(false);
            if (ReferenceEquals(point.BusEntity, this)) point.SetBusEntity(null);
        }
    }

    /// <summary>
    /// Only SetBusData subscribes again; switching the bus back on does not.
    /// </summary>
    protected override void OnDisable() => Listen(false);

    protected override void OnDestroy()
    {
        Listen(false);
        // Otherwise the tween could go on scaling the transform of a destroyed bus.
        _currentTween?.Kill();
        _currentTween = null;
    }
}
