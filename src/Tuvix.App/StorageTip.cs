using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Player;

namespace Tuvix.App;

/// <summary>
/// Tells the player, for some seconds after each first appears, when saved progress could not be read
/// in full, is shown read-only, or will not be saved (<see cref="KeyValueStore"/>'s notices and the
/// save records' load); stands in for the tip view.
/// </summary>
public static class StorageTip
{
    public const string Text = "Progress will not be saved this time";
    public const string ReadOnlyText = "Saved progress is shown, but changes will not be kept this time";
    public const string UnreadableText = "Some saved progress could not be read; a copy of it was kept";
    public const string SaveFailedText = "Progress is not saved for now; the game keeps trying";
    /// <summary>How often a save that failed is tried again while the game runs.</summary>
    public const float RetrySeconds = 5f;
    public const float Seconds = 8f;
    private const string Key = "storage.tip";

    /// <summary>What the tip says as things stand now, reading first.</summary>
    public static List<string> Lines()
    {
        var lines = new List<string>(2);
        if (KeyValueStore.UnreadableReason != null || DataSaveManager.Instance.Unreadable.Count > 0) lines.Add(UnreadableText);
        if (KeyValueStore.Current is ReadOnlyKeyValueStore) lines.Add(ReadOnlyText);
        else if (KeyValueStore.NotSavedReason != null) lines.Add(Text);
        else if (KeyValueStore.Current is SqliteKeyValueStore { SaveProblem: not null }) lines.Add(SaveFailedText);
        return lines;
    }

    /// <summary>Starts watching for the lines; the overlay is there only while one shows, so a window at rest is not drawn again for it.</summary>
    public static void Register()
    {
        var go = new GameObject(Key);
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Tip>();
    }

    private sealed class Tip : Behaviour
    {
        // A line shows from the frame it first appears (the records load during the start).
        private readonly Dictionary<string, float> _since = new();
        private readonly List<string> _shown = new(2);
        private bool _registered;
        private float _nextRetry;

        protected override void Update()
        {
            float now = Time.RealtimeSinceStartup;
            // Changes a full disk refused are written as soon as there is room again.
            if (KeyValueStore.Current is SqliteKeyValueStore { SaveProblem: not null } store && now >= _nextRetry)
            {
                _nextRetry = now + RetrySeconds;
                store.Save();
            }
            _shown.Clear();
            var lines = Lines();
            // A line that went away shows again when it comes back.
            foreach (var gone in _since.Keys.Where(k => !lines.Contains(k)).ToList()) _since.Remove(gone);
            foreach (var line in lines)
            {
                if (!_since.TryGetValue(line, out var first)) _since[line] = first = now;
                if (now - first <= Seconds) _shown.Add(line);
            }
            if (_shown.Count > 0 && !_registered) Overlay2D.Register(Key, Draw, 200);
            else if (_shown.Count == 0 && _registered) Overlay2D.Unregister(Key);
            _registered = _shown.Count > 0;
        }

        private void Draw(IDraw2D d)
        {
            float unit = MathF.Max(14f, d.Height / 48f);
            // Near the bottom edge (overlay coordinates start at the bottom-left corner).
            float y = d.Height * 0.1f;
            foreach (var line in _shown)
            {
                d.FillRoundedRect(d.Width * 0.04f, y, d.Width * 0.92f, unit * 2.4f, unit * 0.6f, new Color(0.45f, 0.12f, 0.1f, 0.9f));
                d.DrawText(line, new Vector2(d.Width * 0.5f, y + unit * 1.2f), unit * 0.8f, Color.White, TextAlign.Center);
                y += unit * 2.8f;
            }
        }
    }
}
