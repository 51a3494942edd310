using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tuvix.Board;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;
using Tuvix.Traffic;

namespace Tuvix.Benchmarks.Traffic;

/// <summary>
/// One engine frame of the largest board headless: the full 18 x 24 sample level on three lanes, the
/// front bus of each lane at its stop and the others queued behind, every waiting slot unlocked and
/// holding people, four people in the holding slot, and 16 people walking grid paths at all times.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class TrafficFrameBenchmark
{
    private static readonly Vector3 WalkA = new(-10.5f, 0f, -13.5f);
    private static readonly Vector3 WalkB = new(10.5f, 0f, 13.2f);

    private HeadlessHost? _host;
    private readonly List<ManEntity> _walkers = new();
    private Transform? _a, _b;

    public int WalkingCount => _walkers.Count(w => !w.IsreachedEndOfPath);

    /// <summary>
    /// Profiling aid: with true the procedural clips of the people standing on the board are switched
    /// off, which shows how much of the frame those animations take.
    /// </summary>
    [Params(false, true)]
    public bool BoardPeopleStill { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = TrafficBenchScene.Build(out var level);
        var manager = LevelManager.Instance!;
        var buses = manager.BusContro!;
        if (!_host.RunUntil(() => Enumerable.Range(1, 3).All(n => buses.RunningList(n).Count > 0 && buses.RunningList(n)[0].IsAtBusPoint && buses.RunningList(n)[0].IsCanGoBus), 3000))
            throw new InvalidOperationException("the front buses did not reach their stops");

        var slots = manager.SlotsContro!;
        foreach (var slot in slots.oneSlotContros) slot.IsLock = false;
        var used = new HashSet<ColorType>();
        foreach (var bus in buses.GetAllRoadCanGoBus()) used.Add(bus.carData.ColorType);

        // Every slot takes one group of a colour no front bus wants, the holding slot one more.
        foreach (var slot in slots.oneSlotContros)
        {
            var people = TrafficBenchScene.ReleaseUnit(level, c => !used.Contains(c));
            used.Add(people[0].ManData.ColorType);
            foreach (var man in people) slot.AddMan(man);
        }
        foreach (var man in TrafficBenchScene.ReleaseUnit(level, _ => true)) manager.TempOneSlotContro!.AddMan(man);
        if (!_host.RunUntil(() => slots.oneSlotContros.All(s => s.GetOnPointsManCount() == 4 && !s.IsWalkingIn()), 3000))
            throw new InvalidOperationException("the slot people did not arrive");

        _a = new GameObject("WalkA").Transform;
        _a.Position = WalkA;
        _b = new GameObject("WalkB").Transform;
        _b.Position = WalkB;
        for (int i = 0; i < 4; i++)
        {
            foreach (var man in TrafficBenchScene.ReleaseUnit(level, _ => true))
            {
                man.SetTarget(i % 2 == 0 ? _a : _b);
                _walkers.Add(man);
            }
        }
        if (BoardPeopleStill)
        {
            foreach (var man in LevelManager.Instance!._manEntities)
            {
                if (man.GridPiece != null && man.animationPlayer != null) man.animationPlayer.Enabled = false;
            }
        }
        _host.Step(30);
    }

    [Benchmark]
    public void OneFrame()
    {
        _host!.Step();
        // Walkers that arrived turn round, so 16 people are always on their way.
        foreach (var man in _walkers)
        {
            if (!man.IsreachedEndOfPath) continue;
            var to = Vector3.DistanceSquared(man.Transform.Position, WalkA) < 4f ? _b : _a;
            man.SetTarget(to);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => TrafficBenchScene.Dispose(_host);
}
