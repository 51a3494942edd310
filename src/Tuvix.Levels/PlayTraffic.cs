using Tuvix.Board;
using Tuvix.Content;
using Tuvix.Traffic;

namespace Tuvix.Levels;

/// <summary>
/// The waiting slots and bus lanes of a level reduced to counts: per slot its colour and people, per
/// lane its queue of buses, the front one with the people sent to it. Mirrors the session's rules for
/// sending released people on and for boarding waiting people; the holding slot is never used by a plan.
/// </summary>
internal sealed class PlayTraffic
{
    /// <summary>Slots of the scene row; those after the first <see cref="UnlockedSlots"/> start locked.</summary>
    public const int SlotCount = BoardLayout.SlotCount;

    public const int UnlockedSlots = OneSlotContro.UnlockedAtStart;
    public const int SlotPlaces = OneSlotContro.ManSlotCout;

    public readonly ColorType[] SlotColor = new ColorType[SlotCount];
    public readonly int[] SlotPeople = new int[SlotCount];
    public readonly bool[] SlotLocked = new bool[SlotCount];

    /// <summary>The buses of each lane in use, in arrival order.</summary>
    public readonly CarData[][] Lanes;

    /// <summary>Index of the front bus of each lane (the lane is done when it equals the queue length).</summary>
    public readonly int[] Front;

    /// <summary>People sent to the front bus of each lane.</summary>
    public readonly int[] Filled;

    /// <summary>Whether the front bus of each lane takes people now (it is heading for or standing at its stop).</summary>
    public readonly bool[] Available;

    /// <summary>People that have been sent to buses so far.</summary>
    public int Boarded;

    private PlayTraffic(CarData[][] lanes)
    {
        Lanes = lanes;
        Front = new int[lanes.Length];
        Filled = new int[lanes.Length];
        Available = new bool[lanes.Length];
    }

    /// <summary>The lanes as the bus dispatcher builds them: lane 1 alone, or all three; two lanes carry no buses.</summary>
    public static PlayTraffic ForLevel(LevelData level)
    {
        CarData[][] lanes = level.roadCount switch
        {
            RoadCount.一条路 => [level.roadCarListone.ToArray()],
            RoadCount.三条路 => [level.roadCarListone.ToArray(), level.roadCarListtwo.ToArray(), level.roadCarListthree.ToArray()],
            _ => [],
        };
        var traffic = new PlayTraffic(lanes);
        for (int i = 0; i < SlotCount; i++)
            traffic.SlotLocked[i] = i >= UnlockedSlots;
        Array.Fill(traffic.Available, true);
        return traffic;
    }

    /// <summary>An empty copy shape for the state read from a running game.</summary>
    public static PlayTraffic Empty(CarData[][] lanes) => new(lanes);

    public PlayTraffic Clone()
    {
        var copy = new PlayTraffic(Lanes);
        Array.Copy(SlotColor, copy.SlotColor, SlotCount);
        Array.Copy(SlotPeople, copy.SlotPeople, SlotCount);
        Array.Copy(SlotLocked, copy.SlotLocked, SlotCount);
        Array.Copy(Front, copy.Front, Front.Length);
        Array.Copy(Filled, copy.Filled, Filled.Length);
        Array.Copy(Available, copy.Available, Available.Length);
        copy.Boarded = Boarded;
        return copy;
    }

    /// <summary>Every bus of every lane has been filled.</summary>
    public bool IsWon
    {
        get
        {
            if (Lanes.Length == 0)
                return false;
            bool any = false;
            for (int i = 0; i < Lanes.Length; i++)
            {
                if (Front[i] < Lanes[i].Length)
                    return false;
                any |= Lanes[i].Length > 0;
            }
            return any;
        }
    }

    public int OccupiedSlots
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SlotCount; i++)
            {
                if (SlotPeople[i] > 0)
                    n++;
            }
            return n;
        }
    }

    public int WaitingPeople => SlotPeople.Sum();

    private bool Accepts(int lane, ColorType color) =>
        Available[lane] && Front[lane] < Lanes[lane].Length
        && Lanes[lane][Front[lane]].ColorType == color
        && Filled[lane] < Lanes[lane][Front[lane]].SeatCount;

    private int FirstAccepting(ColorType color)
    {
        for (int i = 0; i < Lanes.Length; i++)
        {
            if (Accepts(i, color))
                return i;
        }
        return -1;
    }

    /// <summary>Whether a front bus at a stop takes a person of this colour now.</summary>
    public bool TakesNow(ColorType color) => FirstAccepting(color) >= 0;

    /// <summary>Free places of the unlocked waiting slots.</summary>
    public int FreePlaces
    {
        get
        {
            int n = 0;
            for (int i = 0; i < SlotCount; i++)
            {
                if (!SlotLocked[i])
                    n += SlotPlaces - SlotPeople[i];
            }
            return n;
        }
    }

    private int StartedAccepting(ColorType color)
    {
        for (int i = 0; i < Lanes.Length; i++)
        {
            if (Available[i] && Front[i] < Lanes[i].Length && Lanes[i][Front[i]].ColorType == color && Filled[i] > 0)
                return Accepts(i, color) ? i : -1;
        }
        return -1;
    }

    private int SlotFor(ColorType color)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            if (!SlotLocked[i] && SlotPeople[i] > 0 && SlotPeople[i] < SlotPlaces && SlotColor[i] == color)
                return i;
        }
        for (int i = 0; i < SlotCount; i++)
        {
            if (!SlotLocked[i] && SlotPeople[i] == 0)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Sends released people of one colour on, one by one: to the first bus that takes them, else to a
    /// waiting slot. False when someone would have to go to the holding slot (the state is then spoilt).
    /// </summary>
    public bool Release(ColorType color, int people)
    {
        for (int n = 0; n < people; n++)
        {
            int lane = FirstAccepting(color);
            if (lane >= 0)
            {
                Filled[lane]++;
                Boarded++;
                continue;
            }
            int slot = SlotFor(color);
            if (slot < 0)
                return false;
            SlotPeople[slot]++;
            SlotColor[slot] = color;
        }
        return true;
    }

    /// <summary>Sends people on as <see cref="Release"/> does; returns how many find neither a bus nor a slot.</summary>
    public int ReleaseHolding(ColorType color, int people)
    {
        for (int n = 0; n < people; n++)
        {
            if (!Release(color, 1))
                return people - n;
        }
        return 0;
    }

    /// <summary>
    /// Lets the lanes run until nothing changes: full buses leave and the next bus of their lane arrives,
    /// and waiting people board the front buses of their colour (a started bus first).
    /// </summary>
    public void Settle()
    {
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 0; i < Lanes.Length; i++)
            {
                if (Front[i] < Lanes[i].Length && Filled[i] >= Lanes[i][Front[i]].SeatCount)
                {
                    Front[i]++;
                    Filled[i] = 0;
                    changed = true;
                }
                Available[i] = true;
            }
            for (int s = 0; s < SlotCount; s++)
            {
                while (SlotPeople[s] > 0)
                {
                    var color = SlotColor[s];
                    int lane = StartedAccepting(color);
                    if (lane < 0)
                        lane = FirstAccepting(color);
                    if (lane < 0)
                        break;
                    Filled[lane]++;
                    Boarded++;
                    SlotPeople[s]--;
                    changed = true;
                }
                if (SlotPeople[s] == 0)
                    SlotColor[s] = ColorType.None;
            }
        }
    }

    /// <summary>How many buses stand before the next bus of a colour on any lane (0: a front bus), or a large number.</summary>
    public int DistanceToBus(ColorType color)
    {
        int best = 1000;
        for (int i = 0; i < Lanes.Length; i++)
        {
            for (int k = Front[i]; k < Lanes[i].Length && k - Front[i] < best; k++)
            {
                if (Lanes[i][k].ColorType == color)
                {
                    best = k - Front[i];
                    break;
                }
            }
        }
        return best;
    }

    public ulong StateHash()
    {
        ulong h = 1469598103934665603UL;
        void Mix(long v)
        {
            h ^= (ulong)v;
            h *= 1099511628211UL;
        }
        for (int i = 0; i < Lanes.Length; i++)
        {
            Mix(Front[i]);
            Mix(Filled[i]);
            Mix(Available[i] ? 1 : 0);
        }
        // Slots of the same colours and counts in another order are the same situation.
        var slots = new long[SlotCount];
        for (int i = 0; i < SlotCount; i++)
            slots[i] = SlotLocked[i] ? -1 : ((long)SlotColor[i] << 8) | (long)SlotPeople[i];
        Array.Sort(slots);
        foreach (long s in slots)
            Mix(s);
        return h;
    }

    /// <summary>
    /// Whether a state read from the game (front bus first on every lane) is this one: the same slots,
    /// the same number of buses left on each lane and the same people sent to each front bus.
    /// </summary>
    public bool Matches(PlayTraffic other)
    {
        if (other.Lanes.Length != Lanes.Length)
            return false;
        for (int i = 0; i < SlotCount; i++)
        {
            if (SlotLocked[i] != other.SlotLocked[i] || SlotPeople[i] != other.SlotPeople[i]
                || (SlotPeople[i] > 0 && SlotColor[i] != other.SlotColor[i]))
                return false;
        }
        for (int i = 0; i < Lanes.Length; i++)
        {
            if (Lanes[i].Length - Front[i] != other.Lanes[i].Length - other.Front[i] || Filled[i] != other.Filled[i])
                return false;
        }
        return true;
    }
}
