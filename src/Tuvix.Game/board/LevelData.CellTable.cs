namespace Tuvix;

public sealed partial class LevelData
{
    /// <summary>
    /// A read-only view of <see cref="gridsData"/> for the walks of one grouping or layering call: the
    /// cells of the board plane are found in a flat table over their bounding box, anything else (or a
    /// board too sparse for a table) through the map.
    /// </summary>
    private sealed class CellTable
    {
        private readonly OrderedDictionary<SerializableVector3Int, EGridData> _map;
        private readonly EGridData?[]? _cells;
        private readonly int _minX;
        private readonly int _minZ;
        private readonly int _width;
        private readonly int _depth;
        private readonly bool _offPlane;

        private CellTable(OrderedDictionary<SerializableVector3Int, EGridData> map, EGridData?[]? cells, int minX, int minZ, int width, int depth, bool offPlane)
        {
            _map = map;
            _cells = cells;
            _minX = minX;
            _minZ = minZ;
            _width = width;
            _depth = depth;
            _offPlane = offPlane;
        }

        /// <summary>A view that only asks the map (for single calls where building a table does not pay).</summary>
        public static CellTable MapOnly(OrderedDictionary<SerializableVector3Int, EGridData> map) => new(map, null, 0, 0, 0, 0, true);

        public static CellTable Of(OrderedDictionary<SerializableVector3Int, EGridData> map)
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
                return MapOnly(map);
            long width = (long)maxX - minX + 1;
            long depth = (long)maxZ - minZ + 1;
            // A scattered hostile board would make the table huge: fall back to the map.
            if (width * depth > 4L * map.Count + 1024)
                return MapOnly(map);
            var cells = new EGridData?[width * depth];
            foreach (var (position, cell) in map)
            {
                if (position.y == 0)
                    cells[(position.x - minX) * depth + position.z - minZ] = cell;
            }
            return new CellTable(map, cells, minX, minZ, (int)width, (int)depth, offPlane);
        }

        public bool TryGet(SerializableVector3Int position, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out EGridData? cell)
        {
            if (_cells == null || (position.y != 0 && _offPlane))
                return _map.TryGetValue(position, out cell);
            if (position.y == 0)
            {
                long dx = (long)position.x - _minX;
                long dz = (long)position.z - _minZ;
                if ((ulong)dx < (ulong)_width && (ulong)dz < (ulong)_depth)
                {
                    cell = _cells[dx * _depth + dz];
                    return cell != null;
                }
            }
            cell = null;
            return false;
        }
    }
}
