/*
 * Registers a draw callback with the 2D overlay for as long as the component lives. Each call
 * looks up the current loading page and paints background, title, bar and percentage from back to
 * front, or nothing when no page is open.
 */
using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;

namespace Tuvix.App;

/// <summary>Draws the loading page (its bar and percentage) over the scene while it is open.</summary>
public sealed class LoadingBar : Behaviour
{
    /// <summary>
    /// Start and OnDestroy must use the same key, or the callback would stay registered.
    /// </summary>
    private const string Key = "loading.page";
    private static readonly Color Grass = new(0x7C / 255f, 0xBD / 255f, 0x69 / 255f, 1f);
    private static readonly Color Edge = new(0x5E / 255f, 0x9E / 255f, 0x4E / 255f, 1f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.55f);
    private static readonly Color Fill = new(0x6C / 255f, 0xCB / 255f, 0x4F / 255f, 1f);
    private static readonly Color Ink = new(0x2E / 255f, 0x7D / 255f, 0x32 / 255f, 1f);

    protected override void Start() => Overlay2D.Register(Key, Draw, 1000);

    protected override void OnDestroy() => Overlay2D.Unregister(Key);

    private static void Draw(IDraw2D d)
    {
        var page = LoadingManager.Instance?.appEnterPage;
        if (page == null || page.IsDestroyed) return;
        float w = d.Width, h = d.Height;
        // Sizes are laid out for 720 x 1280 and scaled by the tighter side: at 1440 x 1280 u is 1,
        // at 360 x 640 it is 0.5.
        float u = MathF.Min(w / 720f, h / 1280f);
        // The overlay's y runs upwards from the bottom edge.
        d.FillRect(0, 0, w, h, Grass);
        d.FillRect(0, 0, w, 40 * u, Edge);
        d.DrawText("Tuvix", new Vector2(w / 2, h * 0.62f), 120 * u, Color.White, TextAlign.Center, Ink, 6 * u);
        float bw = 520 * u, bh = 44 * u, x = (w - bw) / 2, y = h * 0.3f;
        d.FillRoundedRect(x, y, bw, bh, bh / 2, Track);
        // The fill sits 4 units inside the track on each side, so full progress is 512 units wide.
        float fill = Math.Clamp(page.progress, 0f, 1f) * (bw - 8 * u);
        // A fill narrower than its height of 36 units has no room for its round ends, so nothing
        // is drawn up to about 7% (36 / 512).
        if (fill > bh - 8 * u)
            d.FillRoundedRect(x + 4 * u, y + 4 * u, fill, bh - 8 * u, (bh - 8 * u) / 2, Fill);
        d.DrawText(page.percentTest, new Vector2(w / 2, y - 44 * u), 36 * u, Color.White, TextAlign.Center, Ink, 3 * u);
    }
}
