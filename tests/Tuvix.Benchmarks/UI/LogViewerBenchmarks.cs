using BenchmarkDotNet.Attributes;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Screens;
using Tuvix.UI;

namespace Tuvix.Benchmarks.UI;

/// <summary>The on-screen log viewer open over a full log buffer while ten new lines arrive every frame.</summary>
[MemoryDiagnoser]
public class LogViewerBenchmarks
{
    private HeadlessHost? _host;
    private int _n;

    public Reporter? Viewer { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Debug.WriteToConsole = false;
        Debug.Enabled = true;
        UIComponentKinds.EnsureRegistered();
        var canvas = Ui.CreateCanvas("UIRoot");
        var go = ViewTemplate.Load(Reporter.TemplateKey).Instantiate(canvas.RectTransform, null, activate: true);
        for (int i = 0; i < Debug.Lines.Capacity; i++) Debug.Log("startup line " + i);
        Viewer = go.GetComponent<Reporter>();
        Viewer!.SetOpen(true);
        _host.Step(10);
    }

    /// <summary>Ten lines logged and one frame: the list looks for new lines every 0.1 s.</summary>
    [Benchmark]
    public void FrameWithTenNewLines()
    {
        for (int i = 0; i < 10; i++) Debug.Log("line " + _n++);
        EngineLoop.Tick(1f / 60f);
    }

    /// <summary>One redraw of the list over the full buffer.</summary>
    [Benchmark]
    public void Refresh()
    {
        Debug.Log("line " + _n++);
        Viewer!.Refresh(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Debug.Lines.Clear();
    }
}
