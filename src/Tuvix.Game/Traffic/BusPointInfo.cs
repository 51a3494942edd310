using Tuvix.Engine.Scene;

namespace Tuvix.Traffic;

/// <summary>One waypoint of a lane and the bus that has reserved it.</summary>
public sealed class BusPointInfo
{
    /// <summary>Position of the waypoint in its path, from 0.</summary>
    public int Index;

    public BusPointInfo? NextPoint;

    public Transform tran;

    /// <summary>The bus heading for this waypoint or standing at it.</summary>
    public BusEntity? BusEntity;

    public bool IsEndPoint;

    /// <summary>A stop where people board.</summary>
    public bool IsWaitPoint;

    public BusPointInfo(int index, Transform tran, bool isEndPoint, bool isWaitPoint)
    {
        Index = index;
        this.tran = tran;
        IsEndPoint = isEndPoint;
        IsWaitPoint = isWaitPoint;
    }

    public bool IsOccupied => BusEntity != null && !BusEntity.IsDestroyed;

    public void SetBusEntity(BusEntity? busEntity) => BusEntity = busEntity;

    public override string ToString() => $"{Index}{(IsWaitPoint ? " stop" : "")}{(IsEndPoint ? " end" : "")}";
}
