/*
 * Measures the gallery page in a headless host, first with its effects stopped and then with them
 * running, so the difference is the cost of the effects. Run prepares storage, the language table
 * and the UI root, waits for the page to open, and calls the local Measure once per state on the
 * same page.
 */
using System.Diagnostics;
using System.Globalization;
using GameConfig;
using Tuvix.Config;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.UI;

namespace Tuvix.Benchmarks.UI;

/// <summary>"--quick gallery": the frame cost of the gallery view headless, with its effects still and running.</summary>
internal static class GalleryIdle
{
    /// <summary>
    /// Returns 0 after printing, or 1 when the page has not opened within 20 seconds.
    /// </summary>
    public static int Run()
    {
        KeyValueStore.Current = new MemoryKeyValueStore();
        using var host = new HeadlessHost();
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, Game_LanguageCfgReader.Path));
        ConfigData.game_language = ConfigTableLoader.Parse<Game_LanguageCfgReader, Game_LanguageCfg>(
            Game_LanguageCfgReader.Path, Game_LanguageCfgReader.Member, text, r => r.game_language);
        LanguageManager.LanguageId = 0;
        UIManager.Instance.Init(UIRoot.Create().Transform);
        UIManager.Instance.ShowViewAsync(UIConfig.UIGalleryPage, null, null);
        var wait = Stopwatch.StartNew();
        // The page opens asynchronously, so the loop keeps stepping frames for it. The limit is
        // wall time, and the short sleep gives background work a chance to run.
        while (!UIManager.Instance.IsShowView(UIConfig.UIGalleryPage))
        {
            if (wait.Elapsed.TotalSeconds > 20)
            {
                Console.Error.WriteLine("the gallery did not open");
                return 1;
            }
            host.Step();
            Thread.Sleep(1);
        }
        host.Step(120);
        var page = UIManager.Instance.GetView(UIConfig.UIGalleryPage)!;
        int nodes = page.GetComponentsInChildren<Tuvix.Engine.UI.RectTransform>(true).Length;
        var fx = page.GetComponent<UIFxManager>()!;
        fx.GetUIFx();

        (double Us, long Bytes) Measure()
        {
            // One simulated second passes untimed after each change of mode, so the switch itself
            // is not measured.
            host.Step(60);
            double best = double.MaxValue;
            long bytes = 0;
            for (int round = 0; round < 5; round++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < 2000; i++) EngineLoop.Tick(1f / 60f);
                // Keeps the best of five rounds in microseconds per frame: 10 ms over 2000 frames
                // is 5 us. The bytes below are those of the last round.
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds * 1000 / 2000);
                bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            return (best, bytes);
        }

        var drifts = page.GetComponentsInChildren<UIRandomMovement>(true);
        // The wave and the drifting are controlled separately, so both have to be stopped here and
        // both started again for the second measurement.
        fx.SetAllUIFxMode(UIFxMode.None);
        foreach (var d in drifts) d.StopMove();
        var still = Measure();
        fx.SetAllUIFxMode(UIFxMode.Normal);
        foreach (var d in drifts) d.StartMove();
        var moving = Measure();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gallery ({nodes} nodes): still {still.Us:F2} us per frame ({still.Bytes} bytes over 2000 frames); with the wave and the drifting finger running {moving.Us:F2} us per frame ({moving.Bytes} bytes)"));
        return 0;
    }
}
