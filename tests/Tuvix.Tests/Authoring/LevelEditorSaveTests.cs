/*
 * Saves levels from a LevelEditor into a temporary folder and reads them back, in both JSON and
 * binary form. NewEditor makes an editor that writes under that folder, and the tests then compare
 * the two files with each other, with a second save, or with what another editor loads.
 * LevelFixtures.Describe turns a level into a comparable form, so a field lost by one of the
 * formats shows up as a difference. The headless host must exist before an editor component is
 * made and is disposed before the folder is deleted.
 */
using Nimbra.Utils;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Tests.Board;
using Xunit;

namespace Tuvix.Tests.Authoring;

public sealed class LevelEditorSaveTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs apart. The folder is not created here, so the first save has to
    /// make it, and Dispose checks that it exists before deleting it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tuvix-editor-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Sets SaveRoot at once so that no save can reach the real level folders. The id becomes part
    /// of the file name, as in LevCfg_12.json.
    /// </summary>
    private LevelEditor NewEditor(int id)
    {
        var editor = new GameObject("LevelEditor").AddComponent<LevelEditor>();
        editor.SaveRoot = _root;
        editor.LevelID = id;
        return editor;
    }

    [Fact]
    public void Saving_writes_both_forms_into_new_directories_and_logs_both_lines()
    {
        var editor = NewEditor(12);
        var sample = TestLevels.Sample();
        sample.TransformData(false);
        editor.LevelData = sample;
        editor.WidthSize = 16;
        editor.LengthSize = 20;
        editor.roadCount = RoadCount.两条路;
        editor.roadCarListtwo.Add(new CarData(ColorType.黄, 6, 2));

        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            editor.SaveLevel();
        }
        finally
        {
            Debug.Capture = false;
        }

        Assert.Equal(Path.Combine(_root, "Assets/Adr/LevelsCfgs/Json") + "/LevCfg_12.json", editor.JsonPath);
        var messages = Debug.Captured.Select(l => l.Message).ToList();
        Assert.Equal([NimbraLogger.FormatMessage(null, "配置保存成功", NimbraLogger.LogColor.Blue), NimbraLogger.FormatMessage(null, "二进制配置保存成功", NimbraLogger.LogColor.Blue)], messages);

        var json = LevelFileReader.LoadJson(File.ReadAllText(editor.JsonPath));
        var binary = LevelFileReader.LoadBinary(File.ReadAllBytes(editor.BinaryPath));
        // Both files come from one SaveLevel call, so they must describe the same level whichever
        // reader is used.
        Assert.Equal(LevelFixtures.Describe(json), LevelFixtures.Describe(binary));
        // Width, length and road count are set on the editor and not on the sample, so finding
        // them in the file shows that SaveLevel copies them into the level. The editor's
        // LengthSize arrives as HeightSize.
        Assert.Equal((16, 20, RoadCount.两条路), (binary.WidthSize, binary.HeightSize, binary.roadCount));
        Assert.Equal(new[] { new CarData(ColorType.黄, 6, 2) }, binary.roadCarListtwo);
        Assert.Empty(binary.roadCarListone);
        // A leftover .tmp file would mean that a write was not completed or not tidied up.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(editor.BinaryPath)!, "*.tmp"));
    }

    [Fact]
    public void Saving_twice_gives_identical_files()
    {
        var editor = NewEditor(3);
        var sample = TestLevels.Sample();
        sample.TransformData(false);
        editor.LevelData = sample;
        editor.SaveLevel();
        var json = File.ReadAllText(editor.JsonPath);
        var bytes = File.ReadAllBytes(editor.BinaryPath);

        // Saves again over existing files with nothing changed. Equal bytes mean that the output
        // holds nothing that varies between saves, such as a time or an unstable order.
        editor.SaveLevel();

        Assert.Equal(json, File.ReadAllText(editor.JsonPath));
        Assert.Equal(bytes, File.ReadAllBytes(editor.BinaryPath));
    }

    [Fact]
    public void A_removed_cover_saves_and_loads_as_an_ordinary_person()
    {
        using var board = TestBoard.Of(TestLevels.Draw("....", ".RR.", ".RR.", "....").Placement(PlaceMentType.WenHao, -1, -1));
        var editor = NewEditor(1);
        editor.LevelData = board.Level;
        editor.WidthSize = 4;
        editor.LengthSize = 4;
        // The editor and the board share one level object, so removing the cover on the board
        // changes what the editor saves.
        board.Level.RemovePlaceMent(board.Actor(-1, -1));
        editor.SaveLevel();

        var loaded = LevelFileReader.LoadBinary(File.ReadAllBytes(editor.BinaryPath));
        var cell = loaded.gridsData[new SerializableVector3Int(-1, 0, -1)];
        // The data and the flag are both checked after the round trip, and so is the ManData built
        // from the cell, since a leftover in any of them would bring the cover back.
        Assert.Null(cell.PlaceMentData);
        Assert.False(cell.IsPlaceMent);
        Assert.False(ManData.FromGrid(cell).IsWenHao);
        Assert.Equal(ColorType.红, cell.ColorType);
    }

    [Fact]
    public void Reading_back_takes_the_size_and_lanes_and_ignores_a_missing_asset()
    {
        var source = NewEditor(5);
        var sample = TestLevels.Sample();
        sample.TransformData(false);
        source.LevelData = sample;
        source.roadCount = RoadCount.三条路;
        source.roadCarListthree.Add(new CarData(ColorType.粉, 10, 1));
        // With both sizes at zero, loading must still end at 18 x 24, the size that matches the
        // sample's 432 cells.
        source.WidthSize = 0;
        source.LengthSize = 0;
        source.SaveLevel();

        var editor = NewEditor(5);
        // A null text and an empty byte array are the missing-asset cases: neither may throw, and
        // the editor keeps an empty level.
        editor.ApplyLoadedJson(null);
        editor.ApplyLoadedBinary(Array.Empty<byte>());
        Assert.Empty(editor.LevelData.gridsData);

        editor.ApplyLoadedBinary(File.ReadAllBytes(source.BinaryPath));
        Assert.Equal((18, 24, RoadCount.三条路), (editor.WidthSize, editor.LengthSize, editor.roadCount));
        Assert.Equal(432, editor.LevelData.gridsData.Count);
        Assert.Equal(new[] { new CarData(ColorType.粉, 10, 1) }, editor.roadCarListthree);

        var fromJson = NewEditor(5);
        fromJson.ApplyLoadedJson(File.ReadAllText(source.JsonPath));
        Assert.Equal(LevelFixtures.Describe(editor.LevelData), LevelFixtures.Describe(fromJson.LevelData));
    }
}
