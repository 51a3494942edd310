namespace Tuvix.Board;

/// <summary>Working record of one bus while fleet generation seats people.</summary>
public sealed class CarInfo
{
    public int SeatCount;

    /// <summary>Layer number → people of that layer seated in this bus.</summary>
    public Dictionary<int, int> LayerPeople = new();

    /// <summary>The smallest layer seated in the bus, or −1 when it is empty.</summary>
    public int FinalLayer
    {
        get
        {
            if (LayerPeople.Count == 0)
                return -1;
            int min = int.MaxValue;
            foreach (int layer in LayerPeople.Keys)
                if (layer < min)
                    min = layer;
            return min;
        }
    }
}
