using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;

namespace Tuvix.App;

/// <summary>
/// Tells the player, for the first seconds of the game, that progress will not be saved when the
/// store runs in memory (<see cref="KeyValueStore.NotSavedReason"/>); stands in for the tip view.
/// </summary>
internal static class StorageTip
{
    public const string Text = "Progress will not be saved this time";
    public const float Seconds = 8f;
    private const string Key = "storage.tip";

    public static void Register()
    {
        if (KeyValueStore.NotSavedReason == null) return;
        float until = Time.RealtimeSinceStartup + Seconds;
        Overlay2D.Register(Key, d =>
        {
            if (Time.RealtimeSinceStartup > until) return;
            float unit = MathF.Max(14f, d.Height / 48f);
            // Near the bottom edge (overlay coordinates start at the bottom-left corner).
            float y = d.Height * 0.1f;
            d.FillRoundedRect(d.Width * 0.08f, y, d.Width * 0.84f, unit * 2.4f, unit * 0.6f, new Color(0.45f, 0.12f, 0.1f, 0.9f));
            d.DrawText(Text, new Vector2(d.Width * 0.5f, y + unit * 1.2f), unit * 0.9f, Color.White, TextAlign.Center);
        }, 200);
    }
}
