/*
 * Measures how wide one board cell appears on a 720 by 1280 screen at the far edge, the middle and
 * the near edge of four shipped levels, and writes the widths to the test output without asserting
 * on them.
 */
using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.Tests.Session;

public sealed class CellSizeProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        foreach (var n in new[] { 1, 10, 20, 30 })
        {
            using var f = new SessionFixture();
            f.AddLevelBytes(n, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", $"LevCfg_{n}.bytes")));
            f.Start(n);
            Screen.SetSize(720, 1280);
            f.Host.Step(2);
            int h = f.Level.EffectiveHeight;
            Vector2 P(Vector3 w) { var s = Camera.Main!.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
            // Half a cell is taken off the edge to reach the centre of the last row: a height of
            // 20 gives z 9.5.
            float far = Vector2.Distance(P(new Vector3(0, 0, h / 2f - 0.5f)), P(new Vector3(1, 0, h / 2f - 0.5f)));
            float near = Vector2.Distance(P(new Vector3(0, 0, -h / 2f + 0.5f)), P(new Vector3(1, 0, -h / 2f + 0.5f)));
            float mid = Vector2.Distance(P(new Vector3(0, 0, 0)), P(new Vector3(1, 0, 0)));
            output.WriteLine($"PROBE level {n} {f.Level.EffectiveWidth}x{h}: far {far:F1} mid {mid:F1} near {near:F1}");
        }
    }
}
