using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;

namespace Tuvix.Benchmarks.UI;

/// <summary>A 500-node canvas tree that does not change: the frame's cost of the UI, headless.</summary>
[MemoryDiagnoser]
public class UiTreeBenchmarks
{
    private HeadlessHost? _host;
    private Canvas? _canvas;

    /// <summary>Buttons with labels, images, a scroll view with a grid: 500 rectangles in all.</summary>
    public static Canvas BuildTree()
    {
        var canvas = Ui.CreateCanvas();
        var root = canvas.RectTransform;
        int nodes = 1;
        var view = Ui.CreateNode("Scroll", root, new Vector2(640, 600));
        view.Add<Image>();
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        var content = Ui.CreateNode("Content", view, new Vector2(640, 600));
        content.Add<GridLayoutGroup>().CellSize = new Vector2(96, 56);
        scroll.Content = content;
        nodes += 2;
        for (int i = 0; nodes < 500; i++)
        {
            var cell = Ui.CreateNode("B" + i, i % 2 == 0 ? content : root, new Vector2(96, 56), new Vector2(i % 7 * 20, i % 11 * 20));
            cell.Add<Image>();
            if (i % 2 == 1) cell.Add<Button>();
            var t = Ui.CreateStretched("L", cell).Add<Text>();
            t.Value = "按钮 " + i;
            nodes += 2;
        }
        return canvas;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _canvas = BuildTree();
        _host.Step(3);
    }

    [Benchmark]
    public void UnchangedFrame() => EngineLoop.Tick(1f / 60f);

    [Benchmark]
    public void CanvasUpdateOnly() => UiSystem.UpdateCanvases();

    /// <summary>A frame in which a top node scales (a dialog opening): the canvas is laid out and rebuilt.</summary>
    [Benchmark]
    public void ChangedFrame()
    {
        var t = _canvas!.Transform.GetChild(1);
        t.LocalScale = t.LocalScale.X > 1.05f ? System.Numerics.Vector3.One : t.LocalScale * 1.01f;
        EngineLoop.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    public Canvas? Canvas => _canvas;
}
