extern alias mirrors;
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Serialization;
using Tuvix.Engine.Timing;
using Tuvix.Scene;
using Tuvix.Tests.Board;

namespace Tuvix.Benchmarks;

/// <summary>
/// Decoding and encoding the full 18 × 24 sample level (432 people, every placement kind, three
/// lanes) with our code and with the old binary serializer, and the full load to a tiled, layered board.
/// </summary>
[MemoryDiagnoser]
public class LevelFileBenchmarks
{
    private LevelData _level = null!;
    private mirrors::LevelData _mirror = null!;
    private byte[] _ours = null!;
    private byte[] _old = null!;
    private BinaryFormatter _formatter = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark process is generated without the project's build switch.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        Debug.Enabled = false;
        Rng.Seed(1);
        _level = SampleLevel.Create();
        _mirror = LevelFixtures.ToMirror(_level);
        _ours = LevelBinaryFormat.Write(_level);
        _formatter = new BinaryFormatter { Binder = new mirrors::MirrorBinder() };
        using var stream = new MemoryStream();
        _formatter.Serialize(stream, _mirror);
        _old = stream.ToArray();
    }

    [Benchmark]
    public LevelData DecodeOurs() => LevelBinaryFormat.Read(_ours);

    [Benchmark]
    public LevelData DecodeOursFromOldFile() => LevelBinaryFormat.Read(_old);

    /// <summary>Our file through the general decoder and its mapping (the path of files the one-pass reader leaves).</summary>
    [Benchmark]
    public LevelData DecodeOursGeneral() => LevelBinaryFormat.ReadWithDecoder(_ours);

    /// <summary>The safe decoder alone on our file, without any mapping: the floor of <see cref="DecodeOurs"/>.</summary>
    [Benchmark]
    public SerializationRecord DecoderAlone() => NrbfReading.Decode(_ours);

    [Benchmark(Baseline = true)]
    public object DecodeOldSerializer() => _formatter.Deserialize(new MemoryStream(_old));

    /// <summary>
    /// The records a decode of our file ends with, built from the level in memory: the allocation
    /// floor that a decode's allocations are held against.
    /// </summary>
    [Benchmark]
    public LevelData RecordsAlone()
    {
        var placements = new Dictionary<PlaceMentData, PlaceMentData>(ReferenceEqualityComparer.Instance);
        PlaceMentData Copy(PlaceMentData p)
        {
            if (placements.TryGetValue(p, out var c)) return c;
            var entries = new List<ColorAndPeople>(p.ColorAndPeopleList.Count);
            foreach (var e in p.ColorAndPeopleList) entries.Add(new ColorAndPeople(e.ColorType, e.peopleCount, e.GridLyaer));
            c = new PlaceMentData { PlaceMentType = p.PlaceMentType, GridPosition = p.GridPosition, Size = p.Size, Direction = p.Direction, LessNumber = p.LessNumber, ColorAndPeopleList = entries };
            placements.Add(p, c);
            return c;
        }
        var cells = new List<EGridData>(_level.EGridDataList.Count);
        foreach (var g in _level.EGridDataList)
        {
            cells.Add(new EGridData
            {
                GridPosition = g.GridPosition,
                IsOccupied = g.IsOccupied,
                IsPlaceMent = g.IsPlaceMent,
                ColorType = g.ColorType,
                IsExit = g.IsExit,
                IsNoTWalkArea = g.IsNoTWalkArea,
                GridLayer = g.GridLayer,
                PlaceMentData = g.PlaceMentData == null ? null : Copy(g.PlaceMentData),
            });
        }
        var list = new List<PlaceMentData>(_level.PlaceMentDataList.Count);
        foreach (var p in _level.PlaceMentDataList) list.Add(Copy(p));
        return new LevelData
        {
            WidthSize = _level.WidthSize,
            HeightSize = _level.HeightSize,
            EGridDataList = cells,
            PlaceMentDataList = list,
            roadCount = _level.roadCount,
            roadRotation = _level.roadRotation,
            roadCarListone = new List<CarData>(_level.roadCarListone),
            roadCarListtwo = new List<CarData>(_level.roadCarListtwo),
            roadCarListthree = new List<CarData>(_level.roadCarListthree),
        };
    }

    [Benchmark]
    public byte[] EncodeOurs() => LevelBinaryFormat.Write(_level);

    [Benchmark]
    public byte[] EncodeOldSerializer()
    {
        using var stream = new MemoryStream();
        _formatter.Serialize(stream, _mirror);
        return stream.ToArray();
    }

    /// <summary>Bytes to a complete, linked record (no actors yet).</summary>
    [Benchmark]
    public LevelData LoadRecord() => LevelFileReader.LoadBinary(_ours);

    /// <summary>
    /// Bytes to a complete board with its exits marked, tiled into 2×2 blocks and layered, on the record
    /// data (no scene objects).
    /// </summary>
    [Benchmark]
    public int FullLoad()
    {
        var level = LevelFileReader.LoadBinary(_ours);
        LevelGrid.MarkExitCells(level);
        var quads = level.TileCellsInto2x2();
        level.CalculateCellLayers();
        return quads.Count;
    }

    /// <summary>
    /// The same with the cell and placement actors the scene path creates, tiled and layered through them.
    /// The actors are destroyed and the frame is ended again inside the measurement, so the figure
    /// is an upper bound of the load itself.
    /// </summary>
    [Benchmark]
    public int FullLoadWithActors()
    {
        var level = LevelFileReader.LoadBinary(_ours);
        var board = HeadlessBoard.BuildTiledAndLayered(level);
        int units = level.ColorRegions2X2.Count;
        board.Destroy();
        EngineLoop.Tick(0f);
        return units;
    }
}
