namespace Tuvix.Board;

public sealed partial class LevelData
{
    /// <summary>
    /// A read-only view of <see cref="gridsData"/> for the walks of one grouping or layering call: the
    /// cells of the board plane live in a flat table over their bounding box, with per-cell marks and
    /// per-position visit stamps beside them; anything else (or a board too sparse for a table) goes
    /// through the map and hashed sets.
    /// </summary>
    private sealed class CellTable
    {
        private readonly OrderedDictionary<SerializableVector3Int, EGridData> _map;
        private readonly HashSet<SerializableVector3Int> _visitedElsewhere;
        private readonly EGridData?[]? _cells;
        private readonly int[]? _marks;
        private readonly int[]? _visits;
        private readonly int _minX;
        private readonly int _minZ;
        private readonly int _width;
        private readonly int _depth;
        private readonly bool _offPlane;
        private Dictionary<EGridData, int>? _marksElsewhere;
        private int _visit = 1;

        private CellTable(OrderedDictionary<SerializableVector3Int, EGridData> map, HashSet<SerializableVector3Int> visitedElsewhere,
            EGridData?[]? cells, int minX, int minZ, int width, int depth, bool offPlane)
        {
            _map = map;
            _visitedElsewhere = visitedElsewhere;
            _cells = cells;
            _minX = minX;
            _minZ = minZ;
            _width = width;
            _depth = depth;
            _offPlane = offPlane;
            if (cells != null)
            {
                _marks = new int[cells.Length];
                Array.Fill(_marks, -1);
                _visits = new int[cells.Length];
            }
        }

        /// <summary>A view that only asks the map (for single calls where building a table does not pay).</summary>
        public static CellTable MapOnly(OrderedDictionary<SerializableVector3Int, EGridData> map, HashSet<SerializableVector3Int> visited) =>
            new(map, visited, null, 0, 0, 0, 0, true);

        public static CellTable Of(OrderedDictionary<SerializableVector3Int, EGridData> map, HashSet<SerializableVector3Int> visited)
        {
            int minX = int.MaxValue, maxX = int.MinValue, minZ = int.MaxValue, maxZ = int.MinValue;
            bool offPlane = false;
            foreach (var position in map.Keys)
            {
                if (position.y != 0)
                {
                    offPlane = true;
                    continue;
                }
                minX = Math.Min(minX, position.x);
                maxX = Math.Max(maxX, position.x);
                minZ = Math.Min(minZ, position.z);
                maxZ = Math.Max(maxZ, position.z);
            }
            if (minX > maxX)
                return MapOnly(map, visited);
            long width = (long)maxX - minX + 1;
            long depth = (long)maxZ - minZ + 1;
            // A scattered hostile board would make the table huge: fall back to the map.
            if (width * depth > 4L * map.Count + 1024)
                return MapOnly(map, visited);
            var cells = new EGridData?[width * depth];
            foreach (var (position, cell) in map)
            {
                if (position.y == 0)
                    cells[(position.x - minX) * depth + position.z - minZ] = cell;
            }
            return new CellTable(map, visited, cells, minX, minZ, (int)width, (int)depth, offPlane);
        }

        // Index of a board-plane position inside the table, or −1.
        private int Slot(SerializableVector3Int position)
        {
            if (_cells == null || position.y != 0)
                return -1;
            long dx = (long)position.x - _minX;
            long dz = (long)position.z - _minZ;
            if ((ulong)dx >= (ulong)_width || (ulong)dz >= (ulong)_depth)
                return -1;
            return (int)(dx * _depth + dz);
        }

        public bool TryGet(SerializableVector3Int position, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out EGridData? cell)
        {
            if (_cells == null || (position.y != 0 && _offPlane))
                return _map.TryGetValue(position, out cell);
            int slot = Slot(position);
            cell = slot < 0 ? null : _cells[slot];
            return cell != null;
        }

        // The table slot holding this very cell, or −1 (a cell kept under another key, or off the table).
        private int SlotOf(EGridData cell)
        {
            int slot = Slot(cell.GridPosition);
            return slot >= 0 && ReferenceEquals(_cells![slot], cell) ? slot : -1;
        }

        /// <summary>The mark given to a cell in this call, or −1.</summary>
        public int MarkOf(EGridData cell)
        {
            int slot = SlotOf(cell);
            if (slot >= 0)
                return _marks![slot];
            return _marksElsewhere != null && _marksElsewhere.TryGetValue(cell, out int mark) ? mark : -1;
        }

        public void SetMark(EGridData cell, int mark)
        {
            int slot = SlotOf(cell);
            if (slot >= 0)
                _marks![slot] = mark;
            else
                (_marksElsewhere ??= new Dictionary<EGridData, int>())[cell] = mark;
        }

        /// <summary>Forgets every visited position.</summary>
        public void ClearVisits()
        {
            _visit++;
            _visitedElsewhere.Clear();
        }

        public bool IsVisited(SerializableVector3Int position)
        {
            int slot = Slot(position);
            return slot >= 0 ? _visits![slot] == _visit : _visitedElsewhere.Contains(position);
        }

        public void MarkVisited(SerializableVector3Int position)
        {
            int slot = Slot(position);
            if (slot >= 0)
                _visits![slot] = _visit;
            else
                _visitedElsewhere.Add(position);
        }
    }
}
