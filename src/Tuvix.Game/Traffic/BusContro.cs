/*
 * Runs up to three lanes of buses, where a bus passes from its lane's waiting list to its running
 * list and then to one shared finished list. GenerateCar builds the waypoint chains and fills the
 * waiting lists; Update then moves the front waiting bus to the running list when the lane's timer
 * and first waypoint allow it. From there the bus drives itself and calls FinishBus once it is
 * full and everyone is seated. GenerateCar only appends buses, so ClearAll has to come before it
 * when another level is loaded.
 */
using System.Globalization;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>
/// The road lanes of the board scene and every bus of the open level: creates the buses from the
/// lane queues, sends them off one after another, counts the finished ones and answers the session's
/// questions about them.
/// </summary>
public sealed class BusContro : Behaviour
{
    public static readonly string WaitPointName = "WaitPoint";

    /// <summary>
    /// The play state the dispatcher follows (it sends no bus off outside it): the application root's
    /// when none is set; without either the game counts as playing.
    /// </summary>
    public IPlayState? PlayState;

    public Transform? busLayer;

    /// <summary>Shown instead of lanes for a two-lane level, which this scene has no road for.</summary>
    public Transform? twoLaneSign;

    /// <summary>
    /// Queued buses in departure order: index 0 leaves next.
    /// </summary>
    public List<BusEntity> busList1 = new();
    public List<BusEntity> busList2 = new();
    public List<BusEntity> busList3 = new();
    /// <summary>
    /// Buses that have departed and are not yet finished. They are appended on departure and
    /// removal keeps the order, so index 0 is the lane's front bus.
    /// </summary>
    public List<BusEntity> busList1ing = new();
    public List<BusEntity> busList2ing = new();
    public List<BusEntity> busList3ing = new();
    /// <summary>
    /// Buses stay here after they reach the end of the road, because the win check compares this
    /// count; only ClearAll empties it.
    /// </summary>
    public List<BusEntity> finishBusList = new();
    /// <summary>
    /// The lane's buses hold this same list as their roadInfos, so it is refilled in place and not
    /// replaced.
    /// </summary>
    public List<BusPointInfo> busPointList1 = new();
    public List<BusPointInfo> busPointList2 = new();
    public List<BusPointInfo> busPointList3 = new();
    /// <summary>
    /// One buffer behind both list queries: the next call to either overwrites the earlier result,
    /// so callers must copy what they want to keep.
    /// </summary>
    public List<BusEntity> tempBusList = new();
    /// <summary>
    /// Time gathered toward the lane's next departure; TryDepart sets it back to zero when a bus
    /// leaves.
    /// </summary>
    public float Interval1;
    public float Interval2;
    public float Interval3;
    public float FirstDepartTime = 1f;
    public float CurTime;

    /// <summary>
    /// The zero test keeps a game with no buses counted yet from reading as won, since 0 would
    /// equal the empty finished list. A bus counts from the moment it sets off for the end, not
    /// when it arrives there.
    /// </summary>
    public bool IsFinishAll => GlobalConfig.TotalCar != 0 && GlobalConfig.TotalCar == finishBusList.Count;

    /// <summary>
    /// The three-lane name carries the rotation's number and then the lane: rotation 1, lane 2
    /// gives "Path_3_1_2". Other lane counts get an empty name.
    /// </summary>
    public static string LanePathName(RoadCount roadCount, RoadRotation rotation, int lane) => roadCount switch
    {
        RoadCount.一条路 => "Path_1_1",
        RoadCount.三条路 => string.Format(CultureInfo.InvariantCulture, "Path_3_{0}_{1}", (int)rotation, lane),
        _ => "",
    };

    /// <summary>Creates the buses of the level's lanes; a lane count outside 1–3 is an error.</summary>
    public void GenerateCar(LevelData level)
    {
        twoLaneSign?.GameObject.SetActive(false);
        switch (level.roadCount)
        {
            case RoadCount.一条路:
                {
                    var path = RequirePath(LanePathName(RoadCount.一条路, level.roadRotation, 1));
                    InITbusPoint(1, path);
                    CreateBuses(level.roadCarListone, path, busPointList1, busList1);
                    break;
                }
            case RoadCount.两条路:
                twoLaneSign?.GameObject.SetActive(true);
                int queued = level.CaculateTotalCar();
                if (queued > 0)
                    LogManager.LogWarning(string.Format(CultureInfo.InvariantCulture, "two-lane level: the board scene has no road for it; its {0} buses are not created", queued));
                break;
            case RoadCount.三条路:
                for (int n = 1; n <= 3; n++)
                {
                    var path = RequirePath(LanePathName(RoadCount.三条路, level.roadRotation, n));
                    // The chain must exist before the buses do, because SetBusData searches it for
                    // the end point.
                    InITbusPoint(n, path);
                    CreateBuses(QueueOf(level, n), path, PointList(n), WaitingList(n));
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(level), level.roadCount, "lane count must be 1, 2 or 3");
        }
    }

    private static WaypointPath RequirePath(string name) =>
        PathRegistry.Get(name) ?? throw new InvalidOperationException($"missing lane path \"{name}\"");

    private static List<CarData> QueueOf(LevelData level, int lane) => lane switch
    {
        1 => level.roadCarListone,
        2 => level.roadCarListtwo,
        _ => level.roadCarListthree,
    };

    /// <summary>
    /// Appends in queue order, which becomes the departure order. A missing template throws midway,
    /// leaving the buses made so far in the list.
    /// </summary>
    private void CreateBuses(List<CarData> queue, WaypointPath path, List<BusPointInfo> points, List<BusEntity> into)
    {
        var config = MonoCinfig.Instance!;
        var parent = busLayer ?? Transform;
        foreach (var car in queue)
        {
            var template = config.GetBusTemplateByCartData(car)
                ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "missing template for a bus of {0} seats (\"Bus_{0}\")", car.SeatCount));
            var go = template.Instantiate(parent);
            var bus = go.GetComponent<BusEntity>() ?? throw new InvalidOperationException($"template '{template.Key}' builds no BusEntity");
            bus.SetBusData(car, path, points, this);
            into.Add(bus);
        }
    }

    public List<BusPointInfo> PointList(int roadIndex) => roadIndex switch
    {
        1 => busPointList1,
        2 => busPointList2,
        3 => busPointList3,
        _ => throw new ArgumentOutOfRangeException(nameof(roadIndex), roadIndex, "lane must be 1, 2 or 3"),
    };

    public List<BusEntity> WaitingList(int roadIndex) => roadIndex switch
    {
        1 => busList1,
        2 => busList2,
        3 => busList3,
        _ => throw new ArgumentOutOfRangeException(nameof(roadIndex), roadIndex, "lane must be 1, 2 or 3"),
    };

    public List<BusEntity> RunningList(int roadIndex) => roadIndex switch
    {
        1 => busList1ing,
        2 => busList2ing,
        3 => busList3ing,
        _ => throw new ArgumentOutOfRangeException(nameof(roadIndex), roadIndex, "lane must be 1, 2 or 3"),
    };

    /// <summary>Builds the waypoint chain of lane <paramref name="roadIndex"/> from a path.</summary>
    public void InITbusPoint(int roadIndex, WaypointPath path)
    {
        // Index and end flag come from the node's place in the path, the stop flag from a
        // case-sensitive search of its name. With three nodes the indexes are 0, 1 and 2, and only
        // 2 is the end point.
        var list = PointList(roadIndex);
        list.Clear();
        int count = path.Count;
        for (int i = 0; i < count; i++)
        {
            var node = path[i];
            list.Add(new BusPointInfo(i, node, i == count - 1, node.GameObject.Name.Contains(WaitPointName, StringComparison.Ordinal)));
        }
        // Linking needs a second pass because a point's successor does not exist yet while the
        // list is being filled. The last point gets null.
        for (int i = list.Count - 1; i >= 0; i--) list[i].NextPoint = i + 1 < list.Count ? list[i + 1] : null;
    }

    private bool IsInPlayState => (PlayState ?? AppRoot.Current)?.IsPlaying ?? true;

    protected override void Update()
    {
        if (!IsInPlayState) return;
        float dt = Time.DeltaTime;
        CurTime += dt;
        // The lane timers stand still until this delay is over, so the first bus leaves about
        // FirstDepartTime plus one interval after play starts. ClearAll keeps CurTime, so a later
        // level on this object waits only for the interval.
        if (CurTime <= FirstDepartTime) return;
        // After the quit notice the configuration is gone: no bus leaves in the last frames.
        if (MonoCinfig.Instance is not { } config) return;
        float interval = config.BusStartInterval;
        TryDepart(busList1, busList1ing, busPointList1, ref Interval1, interval);
        TryDepart(busList2, busList2ing, busPointList2, ref Interval2, interval);
        TryDepart(busList3, busList3ing, busPointList3, ref Interval3, interval);
        Interval1 += dt;
        // Lane 2 gathers time at half speed, so its gap is twice as long: with an interval of 1
        // second its buses leave at least 2 seconds apart.
        Interval2 += dt * 0.5f;
        Interval3 += dt;
    }

    private static void TryDepart(List<BusEntity> waiting, List<BusEntity> running, List<BusPointInfo> points, ref float laneInterval, float interval)
    {
        // The timer keeps growing while the first waypoint is occupied, so a held-up bus leaves in
        // the first frame after the point is freed.
        if (waiting.Count == 0 || points.Count == 0 || points[0].IsOccupied || laneInterval < interval) return;
        var bus = waiting[0];
        // Depart reserves the first waypoint for this bus, which holds the next one back until
        // this bus reserves a point further on.
        bus.Depart(points[0]);
        waiting.RemoveAt(0);
        running.Add(bus);
        laneInterval = 0f;
    }

    /// <summary>A full, seated bus leaves: effects, the "Finish" sound, and it is counted finished.</summary>
    public void FinishBus(BusEntity bus)
    {
        var list = FindBusInWherList(bus);
        // Only running buses are found, so a queued or already finished bus is ignored and none is
        // counted twice.
        if (list == null) return;
        BusEntity.Show(bus.psSmoke, true);
        BusEntity.Show(bus.car_full, true);
        AudioManager.Instance.PlayAudio("Finish");
        // The bus behind now becomes the lane's front bus, the one the stop queries look at.
        list.Remove(bus);
        finishBusList.Add(bus);
    }

    /// <summary>
    /// Returns the lane's own list, not a copy, so that FinishBus can remove from it; null means
    /// the bus is not running.
    /// </summary>
    public List<BusEntity>? FindBusInWherList(BusEntity busEntity)
    {
        if (busList1ing.Contains(busEntity)) return busList1ing;
        if (busList2ing.Contains(busEntity)) return busList2ing;
        if (busList3ing.Contains(busEntity)) return busList3ing;
        return null;
    }

    /// <summary>The first running bus of each lane while it heads for or stands at a stop.</summary>
    public List<BusEntity> GetAllRoadCanGoBus()
    {
        tempBusList.Clear();
        for (int n = 1; n <= 3; n++)
        {
            var bus = FrontBus(n);
            if (bus != null) tempBusList.Add(bus);
        }
        return tempBusList;
    }

    /// <summary>
    /// Only index 0 is tested: a bus further back never stands in for a front bus that has no stop
    /// as its target, and the lane then yields null.
    /// </summary>
    private BusEntity? FrontBus(int lane)
    {
        var running = RunningList(lane);
        return running.Count > 0 && running[0].IsCanGoBus ? running[0] : null;
    }

    /// <summary>Buses of a colour with free seats: running ones interleaved by departure rank, then queued ones.</summary>
    public List<BusEntity> GetAllHasSeatSBus(ColorType colorType)
    {
        tempBusList.Clear();
        int longest = Math.Max(busList1ing.Count, Math.Max(busList2ing.Count, busList3ing.Count));
        // Takes the first bus of lanes 1, 2 and 3, then the second of each. With A and B running
        // in lane 1 and C in lane 2, all matching, the order is A, C, B.
        for (int i = 0; i < longest; i++)
        {
            AddIfSeat(busList1ing, i, colorType);
            AddIfSeat(busList2ing, i, colorType);
            AddIfSeat(busList3ing, i, colorType);
        }
        // Queued buses follow lane by lane, not interleaved, so they rank behind every running
        // one.
        AddAllWithSeat(busList1, colorType);
        AddAllWithSeat(busList2, colorType);
        AddAllWithSeat(busList3, colorType);
        return tempBusList;
    }

    private void AddIfSeat(List<BusEntity> list, int i, ColorType colorType)
    {
        // Lanes differ in length, so a rank beyond this lane's end is skipped. RemainingSeats
        // already counts people still walking to the bus.
        if (i < list.Count && list[i].carData.ColorType == colorType && list[i].RemainingSeats > 0) tempBusList.Add(list[i]);
    }

    private void AddAllWithSeat(List<BusEntity> list, ColorType colorType)
    {
        foreach (var bus in list)
        {
            if (bus.carData.ColorType == colorType && bus.RemainingSeats > 0) tempBusList.Add(bus);
        }
    }

    /// <summary>
    /// True while someone is still walking to a front bus that is heading for or standing at a
    /// stop.
    /// </summary>
    public bool IsHasOnComingMan()
    {
        for (int n = 1; n <= 3; n++)
        {
            if (FrontBus(n) is { HasOnComingMan: true }) return true;
        }
        return false;
    }

    /// <summary>
    /// True while a front bus is still driving to its stop; arrival clears IsOnMove and ends it.
    /// </summary>
    public bool IsHasOnCoingToWaitPointCar()
    {
        for (int n = 1; n <= 3; n++)
        {
            if (FrontBus(n) is { IsOnCoingToWaitPoint: true }) return true;
        }
        return false;
    }

    /// <summary>Destroys every bus and empties the lists; the waypoint chains and <see cref="CurTime"/> stay.</summary>
    public void ClearAll()
    {
        DestroyAll(busList1);
        DestroyAll(busList2);
        DestroyAll(busList3);
        DestroyAll(busList1ing);
        DestroyAll(busList2ing);
        DestroyAll(busList3ing);
        DestroyAll(finishBusList);
        tempBusList.Clear();
        // The destroyed buses must not hold their waypoints until the frame ends.
        foreach (var p in busPointList1) p.SetBusEntity(null);
        foreach (var p in busPointList2) p.SetBusEntity(null);
        foreach (var p in busPointList3) p.SetBusEntity(null);
        // The next level's first bus in a lane has to wait a full interval again.
        Interval1 = 0f;
        Interval2 = 0f;
        Interval3 = 0f;
        twoLaneSign?.GameObject.SetActive(false);
    }

    private static void DestroyAll(List<BusEntity> list)
    {
        foreach (var bus in list)
        {
            if (bus.IsDestroyed) continue;
            // Destruction takes effect only at the end of the frame, so the bus is hidden now; its
            // OnDisable also unsubscribes it from its path mover.
            bus.GameObject.SetActive(false);
            GameObject.Destroy(bus.GameObject);
        }
        list.Clear();
    }
}
