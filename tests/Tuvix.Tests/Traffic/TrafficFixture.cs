using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Tests.Scene;
using Tuvix.Traffic;

namespace Tuvix.Tests.Traffic;

/// <summary>The real board scene with a level loaded, and short hands for its slots, lanes and people.</summary>
internal sealed class TrafficFixture : IDisposable
{
    public TrafficFixture()
    {
        Board = new BoardFixture();
    }

    public BoardFixture Board { get; }

    public HeadlessHost Host => Board.Host;

    public LevelManager Manager => Board.Manager;

    public BusContro Buses => Manager.BusContro!;

    public SlotsContro Slots => Manager.SlotsContro!;

    public TempOneSlotContro Holding => Manager.TempOneSlotContro!;

    public OneSlotContro Slot(int index) => Slots.oneSlotContros[index - 1];

    /// <summary>Loads a level whose lanes carry the given buses and sets the level's bus total.</summary>
    public LevelData Load(LevelBuilder builder, RoadCount lanes = RoadCount.一条路, RoadRotation rotation = RoadRotation.横,
        CarData[]? lane1 = null, CarData[]? lane2 = null, CarData[]? lane3 = null)
    {
        builder.Road(lanes, rotation)
            .Lane(1, lane1 ?? Array.Empty<CarData>())
            .Lane(2, lane2 ?? Array.Empty<CarData>())
            .Lane(3, lane3 ?? Array.Empty<CarData>());
        var loaded = Board.Load(builder.Level);
        GlobalConfig.TotalCar = loaded.CaculateTotalCar();
        Manager.Init();
        return loaded;
    }

    /// <summary>Takes the people of the 2×2 group whose origin is (x, z) off the board, as a tap would.</summary>
    public List<ManEntity> Release(int x, int z)
    {
        var people = new List<ManEntity>();
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++) people.Add(Board.Piece(x + i, z + j).ReleaseMan()!);
        }
        return people;
    }

    /// <summary>A person made from the stickman template, standing at <paramref name="at"/> off the board.</summary>
    public ManEntity Person(ColorType color, Vector3 at)
    {
        var go = Board.Config.ManTemplate!.Instantiate(Manager.MansLayer);
        go.Transform.Position = at;
        var man = go.GetComponent<ManEntity>()!;
        man.SetData(new ManData(color, false, 0));
        Manager._manEntities.Add(man);
        return man;
    }

    public bool AtStop(BusEntity bus) => bus.IsAtBusPoint && bus.busPointInfo is { IsWaitPoint: true };

    public void Dispose() => Board.Dispose();
}
