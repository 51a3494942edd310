/*
 * Checks the overlay registry through a fake drawing surface that turns draw calls into strings,
 * so order and omissions show up as a plain list comparison. The registry is static, so each test
 * works inside a HeadlessHost, whose disposal empties it again. Overlays are registered under a
 * key, drawn with DrawAll, and the recorded calls or captured log lines are then compared.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Xunit;

namespace Tuvix.Tests.Engine.Rendering;

public sealed class Overlay2DTests
{
    private sealed class Recorder : IDraw2D
    {
        public readonly List<string> Calls = new();
        public int Width => 720;
        public int Height => 1280;
        public void FillRect(float x, float y, float width, float height, Color color) => Calls.Add($"rect {x} {y}");
        public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) => Calls.Add("rounded");
        public void FillCircle(Vector2 center, float radius, Color color) => Calls.Add("circle");
        public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => Calls.Add("line");
        public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center, Color? outline = null, float outlineWidth = 0) => Calls.Add($"text {text}");
        /// <summary>
        /// Treats a character as wide as the font size: "b2" at size 10 measures 20 by 10.
        /// </summary>
        public Vector2 MeasureText(string text, float size) => new(text.Length * size, size);
    }

    [Fact]
    public void Overlays_draw_by_order_then_registration_and_a_key_replaces_in_place()
    {
        using var host = new HeadlessHost();
        var r = new Recorder();
        Overlay2D.Register("b", d => d.DrawText("b", Vector2.Zero, 10, Color.White));
        Overlay2D.Register("top", d => d.DrawText("top", Vector2.Zero, 10, Color.White), order: 5);
        Overlay2D.Register("a", d => d.DrawText("a", Vector2.Zero, 10, Color.White));
        // Registering "b" again swaps its callback but keeps its first place, so "b2" still draws
        // ahead of "a". "top" was registered before "a" yet draws last because of its order of 5.
        Overlay2D.Register("b", d => d.DrawText("b2", Vector2.Zero, 10, Color.White));
        Overlay2D.DrawAll(r);
        Assert.Equal(new[] { "text b2", "text a", "text top" }, r.Calls);
        Assert.True(Overlay2D.Unregister("a"));
        Assert.False(Overlay2D.Unregister("a"));
    }

    [Fact]
    public void A_throwing_overlay_is_logged_and_the_others_still_draw()
    {
        using var host = new HeadlessHost();
        // Capture is static, so the finally block switches it off even when an assertion fails.
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            var r = new Recorder();
            Overlay2D.Register("bad", _ => throw new InvalidOperationException("boom"));
            Overlay2D.Register("good", d => d.FillCircle(Vector2.One, 1, Color.White));
            Overlay2D.DrawAll(r);
            Assert.Equal(new[] { "circle" }, r.Calls);
            Assert.Contains(Debug.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("'bad'") && l.Message.Contains("boom"));
        }
        finally
        {
            Debug.Capture = false;
        }
    }

    [Fact]
    public void A_world_reset_drops_every_overlay()
    {
        // The host is disposed at the end of this block, and the count is read after that.
        using (new HeadlessHost())
        {
            Overlay2D.Register("hud", _ => { });
            Assert.True(Overlay2D.IsRegistered("hud"));
        }
        Assert.Equal(0, Overlay2D.Count);
    }
}
