/*
 * Checks the UI effect components by attaching them to live scene objects and reading back what
 * they change: text outlines, a vertex wave, a masked hole, show/hide, safe area, drift and screen
 * blur. A test builds its nodes, sets the component up, steps the headless host where the effect
 * depends on frames, and then asserts. Several effects are reached through statics such as Screen,
 * ScreenBlur and PubSubManager.Instance, so the ViewScope is created before the test body and
 * disposed after it.
 */
using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class EffectTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so this scope is not shared between
    /// tests. Host steps the frames, and Log collects the warnings and errors that the outline test
    /// counts.
    /// </summary>
    private readonly ViewScope _s = new();

    public void Dispose() => _s.Dispose();

    private static RectTransform Node(string name, Vector2 size)
    {
        var canvas = Ui.CreateCanvas("Canvas" + name);
        return Ui.CreateNode(name, canvas.RectTransform, size);
    }

    [Fact]
    public void The_outline_is_cached_per_setting_and_follows_the_switches()
    {
        // Neither outline switch nor colour is set before the first assertion, so the expected
        // black, 0.2, 0.1 and 0.1 are the values the component applies as soon as it is added,
        // with no frame stepped.
        var rt = Node("Label", new Vector2(300, 60));
        var text = rt.Add<AText>();
        var outline = rt.GameObject.AddComponent<DynamicOutline>();
        Assert.Equal(new TextEffect(Color.Black, 0.2f, 0.1f, 0.1f), text.TextEffect);
        Assert.StartsWith("ON_", outline.CurrentMaterialID, StringComparison.Ordinal);

        outline.DisableOutline();
        Assert.Equal(0f, text.OutlineWidth);
        Assert.Equal(0f, text.FaceDilate);
        Assert.StartsWith("OFF_", outline.CurrentMaterialID, StringComparison.Ordinal);
        outline.EnableOutline();
        // The cache holds one entry for the ON_ setting and one for OFF_. Switching on again finds
        // the first entry, so the count stays at 2 and does not grow to 3.
        Assert.Equal(2, outline.materialCache.Count);

        Assert.True(outline.SetOutlineColorHex("#1E5FA8"));
        Assert.Equal(Color.FromBytes(0x1E, 0x5F, 0xA8), text.OutlineColor);
        // Eight digits carry alpha in the last pair: 0x80 is 128, and 128 / 255 is about 0.502.
        Assert.True(outline.SetOutlineColorHex("#FF000080"));
        Assert.Equal(0x80 / 255f, text.OutlineColor.A, 3);
        // A missing #, a wrong digit count, non-hex digits and no text at all are refused with
        // false. One warning per refusal gives the 4 counted next.
        foreach (string bad in new[] { "1E5FA8", "#12345", "#GGGGGG", "" })
            Assert.False(outline.SetOutlineColorHex(bad));
        Assert.Equal(4, _s.Log.Warnings.Count(w => w.StartsWith("无效的十六进制颜色: ", StringComparison.Ordinal)));
        // A grey of 2 is above the range and is clamped to 1 in the three colour channels.
        outline.SetOutlineGray(2f);
        Assert.Equal((1f, 1f, 1f), (text.OutlineColor.R, text.OutlineColor.G, text.OutlineColor.B));

        // Without a text beside it the component logs an error naming its object, and it caches no
        // material.
        var lonely = new GameObject("NoText").AddComponent<DynamicOutline>();
        Assert.Contains(_s.Log.Errors, e => e.Contains("NoText", StringComparison.Ordinal));
        Assert.Empty(lonely.materialCache);
    }

    [Fact]
    public void A_world_text_takes_the_outline_colour_and_loses_its_width_when_disabled()
    {
        var go = new GameObject("Label3D");
        var label = go.AddComponent<Tuvix.Engine.Rendering.TextLabel>();
        var outline = go.AddComponent<DynamicOutline3D>();
        Assert.True(outline.SetOutlineColorHex("#2E7D32"));
        Assert.Equal(Color.FromBytes(0x2E, 0x7D, 0x32), label.OutlineColor);
        Assert.True(label.OutlineWidth > 0);
        outline.DisableOutline();
        Assert.Equal(0f, label.OutlineWidth);
    }

    [Fact]
    public void The_wave_moves_vertices_by_their_x_and_stops_when_switched_off()
    {
        var rt = Node("Wavy", new Vector2(320, 40));
        var image = rt.Add<Image>();
        image.SetGrid(16, 1);
        // ToArray takes a snapshot of the unmoved vertices before the wave is added, so the later
        // rebuild cannot alter what the moved ones are compared with.
        var flat = image.RebuildMesh().Vertices.ToArray();
        var wave = rt.GameObject.AddComponent<UIWaveAnimation>();
        wave._waveAmplitude = 5;
        wave._waveFrequency = 0.05f;
        _s.Host.Step(3);
        var moved = image.RebuildMesh().Vertices.ToArray();
        // Time is read after the last step and the mesh was rebuilt at that same time. A step
        // between the two would shift the phase and break the comparison.
        float t = Tuvix.Engine.Timing.Time.TimeSinceStart * wave._waveSpeed;
        for (int i = 0; i < flat.Length; i++)
        {
            Assert.Equal(flat[i].Position.X, moved[i].Position.X);
            // The expected offset is amplitude * sin(x * frequency + t). A vertex at x = 20 has
            // phase 1 + t, so it moves by 5 * sin(1 + t), while its x stays exactly as it was.
            Assert.Equal(flat[i].Position.Y + 5 * MathF.Sin(flat[i].Position.X * 0.05f + t), moved[i].Position.Y, 3);
        }
        wave.SetEffectMode(UIFxMode.None);
        Assert.Equal(flat.Select(v => v.Position), image.RebuildMesh().Vertices.ToArray().Select(v => v.Position));

        var fx = rt.GameObject.AddComponent<UIFxManager>();
        fx.GetUIFx();
        Assert.Single(fx.effects);
        // The wave was set to None above, so finding it enabled here shows that the manager
        // reaches it through the effects GetUIFx collected.
        fx.SetAllUIFxMode(UIFxMode.Normal);
        Assert.True(wave.Enabled);
    }

    [Fact]
    public void A_hole_image_draws_outside_its_mask()
    {
        UIComponentKinds.EnsureRegistered();
        var rt = Node("Spot", new Vector2(100, 100));
        rt.Add<Image>();
        rt.Add<Mask>().ShowMaskGraphic = false;
        var shade = Ui.CreateNode("Shade", rt, new Vector2(400, 400)).Add<HoleImage>();
        Assert.True(shade.OutsideMask);
        _s.Host.Step();
        // Inside the spot the pointer passes through the shade; outside it the shade is hit.
        Assert.NotSame(shade, UiSystem.Raycast(new Vector2(360, 640)));
        // The spot reaches 50 units from the centre and the shade 200, so a point 150 to the side
        // is off the mask but still on the shade.
        Assert.Same(shade, UiSystem.Raycast(new Vector2(360 + 150, 640)));
    }

    [Fact]
    public void Show_hide_toggles_on_its_id_and_safe_area_takes_the_screen_s_safe_rectangle()
    {
        var go = new GameObject("Switchable");
        go.AddComponent<UIShowHideCtrl>().id = 7;
        // The message carries an id. 3 does not match the component's 7, so the object stays
        // active; publishing 7 switches it off.
        PubSubManager.Instance.Publish(UIShowHideCtrl.EventId_ShowHide999, 3);
        _s.Host.Step();
        Assert.True(go.ActiveSelf);
        PubSubManager.Instance.Publish(UIShowHideCtrl.EventId_ShowHide999, 7);
        _s.Host.Step();
        Assert.False(go.ActiveSelf);

        Screen.SetSafeArea(0, 72, 720, 1160);
        var rt = Node("Safe", Vector2.Zero);
        var safe = rt.GameObject.AddComponent<SafeArea>();
        _s.Host.Step();
        Assert.Same(safe, SafeArea.Instance);
        // Anchors are the safe rectangle as fractions of the 720 x 1280 screen: the bottom is 72 /
        // 1280 and the top is (72 + 1160) / 1280 = 1232 / 1280.
        Assert.Equal(new Vector2(0, 72 / 1280f), rt.AnchorMin);
        Assert.Equal(new Vector2(1, 1232 / 1280f), rt.AnchorMax);
        Screen.SetSize(Screen.Width, Screen.Height);
    }

    [Fact]
    public void A_drifting_element_stays_in_its_box_and_stops_when_told()
    {
        var rt = Node("Drift", new Vector2(40, 40));
        rt.AnchoredPosition = new Vector2(10, 20);
        var drift = rt.GameObject.AddComponent<UIRandomMovement>();
        drift.moveSpeed = 30;
        _s.Host.Step();
        Assert.NotEqual(0, drift.index);
        var seen = new HashSet<int>();
        for (int i = 0; i < 240; i++)
        {
            _s.Host.Step();
            seen.Add(drift.index);
            // The box is centred on the starting position, not on the parent: x stays within 6.5
            // to 13.5 and y within 16.5 to 23.5.
            Assert.InRange(rt.AnchoredPosition.X, 10 - 3.5f, 10 + 3.5f);
            Assert.InRange(rt.AnchoredPosition.Y, 20 - 3.5f, 20 + 3.5f);
        }
        Assert.True(seen.Count > 1, "the element keeps choosing corners");
        drift.StopMove();
        // The position is taken after StopMove, so 30 further frames must leave it exactly
        // unchanged.
        var at = rt.AnchoredPosition;
        _s.Host.Step(30);
        Assert.Equal(at, rt.AnchoredPosition);
        Assert.False(drift.Enabled);
        drift.StartMove();
        Assert.True(drift.Enabled);
    }

    [Fact]
    public void A_blur_request_waits_for_the_renderer_and_can_be_cancelled()
    {
        var effect = new GameObject("Camera").AddComponent<ScreenBlurEffect>();
        Assert.Same(effect, ScreenBlurEffect.Instance);
        UiTexture? got = null;
        effect.EnableBlurRender(new BlurData { blur_iteration = 2, blur_down_sample = 8 }, t => got = t);
        Assert.True(ScreenBlur.IsPending);
        // Iteration 2 and down-sample 8 come from the request; the two values of 1 are what
        // BlurData holds when they are left unset.
        Assert.Equal(new BlurSettings(1f, 2, 1f, 8), ScreenBlur.Settings);
        // The test plays the renderer: Take hands over the waiting callback, and calling it with a
        // texture delivers the result and clears the effect's request flag.
        var take = ScreenBlur.Take()!;
        var texture = UiTexture.FromRgba("blur", 1, 1, new byte[4]);
        take(texture);
        Assert.Same(texture, got);
        Assert.False(effect.render_blur_screenShot);

        // This callback fails the test if it runs, so the request has to be withdrawn before
        // anything takes it.
        effect.EnableBlurRender(null, _ => Assert.Fail("cancelled"));
        effect.DisabledBlurRender();
        Assert.False(ScreenBlur.IsPending);
    }
}
