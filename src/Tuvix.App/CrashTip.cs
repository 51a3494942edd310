using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Timing;

namespace Tuvix.App;

/// <summary>For the first seconds of the game, says that the last run ended unexpectedly and where its report is.</summary>
internal static class CrashTip
{
    public const string Text = "The last run ended unexpectedly";
    public const float Seconds = 10f;
    private const string Key = "crash.tip";

    public static void Register(string? reportPath)
    {
        if (reportPath == null) return;
        float until = Time.RealtimeSinceStartup + Seconds;
        string detail = "Report: " + reportPath;
        Overlay2D.Register(Key, d =>
        {
            if (Time.RealtimeSinceStartup > until) return;
            float unit = MathF.Max(14f, d.Height / 48f);
            float small = unit * 0.6f;
            // The path is shrunk until it fits the box.
            while (small > 8f && d.MeasureText(detail, small).X > d.Width * 0.8f) small *= 0.9f;
            float y = d.Height * 0.18f;
            d.FillRoundedRect(d.Width * 0.06f, y, d.Width * 0.88f, unit * 3.2f, unit * 0.6f, new Color(0.2f, 0.2f, 0.3f, 0.92f));
            d.DrawText(Text, new Vector2(d.Width * 0.5f, y + unit * 2.2f), unit * 0.9f, Color.White, TextAlign.Center);
            d.DrawText(detail, new Vector2(d.Width * 0.5f, y + unit * 0.9f), small, new Color(0.85f, 0.85f, 0.9f), TextAlign.Center);
        }, 201);
    }
}
