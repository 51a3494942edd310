using Tuvix.Board;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>The board owner's waiting area, holding slot and lanes, as the traffic scene wires them in.</summary>
public sealed class BoardTraffic : IBoardTraffic
{
    public SlotsContro? SlotsContro;
    public TempOneSlotContro? TempOneSlotContro;
    public BusContro? BusContro;

    /// <summary>The waiting slot hit when the current press began.</summary>
    public OneSlotContro? OneSlot;

    public void Init() => SlotsContro?.Init();

    public void GenerateCar(LevelData level) => BusContro?.GenerateCar(level);

    public void ClearAll()
    {
        OneSlot = null;
        SlotsContro?.ClearAll();
        TempOneSlotContro?.ClearAll();
        BusContro?.ClearAll();
    }

    public bool AnyBusCanGo => BusContro != null && BusContro.GetAllRoadCanGoBus().Count > 0;

    public IReadOnlyList<IBusSeats> GetAllHasSeatSBus(ColorType color) =>
        BusContro == null ? [] : BusContro.GetAllHasSeatSBus(color);
}

/// <summary>The board owner's fields for the waiting area, the holding slot and the lanes.</summary>
public static class BoardTrafficFields
{
    extension(LevelManager board)
    {
        /// <summary>The row of waiting slots.</summary>
        public SlotsContro? SlotsContro
        {
            get => (board.Traffic as BoardTraffic)?.SlotsContro;
            set => Parts(board).SlotsContro = value;
        }

        /// <summary>The temporary holding slot.</summary>
        public TempOneSlotContro? TempOneSlotContro
        {
            get => (board.Traffic as BoardTraffic)?.TempOneSlotContro;
            set => Parts(board).TempOneSlotContro = value;
        }

        /// <summary>The road lanes and their buses.</summary>
        public BusContro? BusContro
        {
            get => (board.Traffic as BoardTraffic)?.BusContro;
            set => Parts(board).BusContro = value;
        }

        /// <summary>The waiting slot hit when the current press began.</summary>
        public OneSlotContro? OneSlot
        {
            get => (board.Traffic as BoardTraffic)?.OneSlot;
            set => Parts(board).OneSlot = value;
        }
    }

    private static BoardTraffic Parts(LevelManager board) =>
        board.Traffic as BoardTraffic ?? (BoardTraffic)(board.Traffic = new BoardTraffic());
}
