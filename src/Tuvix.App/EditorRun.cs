using System.Diagnostics;
using System.Text.Json;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.Timing;
using Tuvix.Levels;

namespace Tuvix.App;

/// <summary>
/// The level editor as the first scene (--editor): levels are saved into the repository's level
/// folders when run from it, else into the data directory. "verify" runs the level solver on the
/// saved file in a child process of the game (--verify; the replay builds a world of its own); "play" opens the saved
/// level in the game, and Esc or the won level brings the editor back.
/// </summary>
internal static class EditorRun
{
    /// <summary>Registers the editor scene (the debug panel opens it in a game run too) and its hooks.</summary>
    public static void Setup(AppOptions options)
    {
        LevelEditorScene.SaveRoot = LevelEditorScene.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? options.DataDirectory;
        LevelEditor.Verifier = Verify;
        LevelEditor.Player = file => Play(options, file);
        SceneManager.Register(GameStateHelper.LevelEditorSceneName, () => LevelEditorScene.Build());
    }

    /// <summary>The editor as the first scene, with the --level level in it.</summary>
    public static string Register(AppOptions options)
    {
        Setup(options);
        if (options.LevelNumber is int number) LevelEditor.StartLevelId = number;
        else if (options.LevelFile is { } file)
        {
            LevelEditor.Carried = ReadLevel(file);
            // "LevCfg_12.bytes" is level 12; any other name keeps the default number.
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.StartsWith("LevCfg_", StringComparison.Ordinal) && int.TryParse(name["LevCfg_".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id))
                LevelEditor.CarriedLevelId = id;
        }
        return GameStateHelper.LevelEditorSceneName;
    }

    /// <summary>A level file as binary record; a file that cannot be read or decoded is reported and gives null (an empty board).</summary>
    internal static byte[]? ReadLevel(string file)
    {
        try
        {
            var bytes = SafeFile.ReadAllBytes(file, LevelFileLimits.MaxFileBytes);
            var level = LevelFileReader.Load(bytes);
            level.TransformData(true);
            return LevelBinaryFormat.Write(level);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelDataException)
        {
            Tuvix.Engine.Core.Debug.LogError($"{file}: {ex.Message}");
            return null;
        }
    }

    private static void Play(AppOptions options, string file)
    {
        EndStandingGame();
        var played = options with { Editor = false, Level = file, LevelFile = Path.GetFullPath(file), LevelNumber = null, Frames = null };
        string scene = LevelRunScene.Register(played);
        var extend = LauncherScene.Extend;
        LauncherScene.Extend = () =>
        {
            extend?.Invoke();
            new GameObject("BackToEditor").AddComponent<BackToEditor>();
        };
        SceneManager.LoadScene(scene);
    }

    /// <summary>Runs "level verify FILE" of the tools beside the app and reports won, taps and the reason.</summary>
    public static void Verify(string file, Action<bool, int, string?> done)
    {
        _ = Task.Run(async () =>
        {
            var (won, taps, reason) = await RunVerify(file).ConfigureAwait(false);
            EngineLoop.Post(() => done(won, taps, reason));
        });
    }

    public static async Task<(bool Won, int Taps, string? Reason)> RunVerify(string file)
    {
        var start = SelfProcess.StartInfo(typeof(EditorRun).Assembly, ["--verify=" + Path.GetFullPath(file)]);
        if (start == null) return (false, 0, "the game cannot start itself from this process");
        try
        {
            using var process = Process.Start(start);
            if (process == null) return (false, 0, "the solver did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync().ConfigureAwait(false);
            string text = await output.ConfigureAwait(false);
            string err = await error.ConfigureAwait(false);
            foreach (var line in text.Split('\n'))
            {
                if (!line.TrimStart().StartsWith('{')) continue;
                using var doc = JsonDocument.Parse(line);
                var rootEl = doc.RootElement;
                bool won = rootEl.TryGetProperty("won", out var w) && w.GetBoolean();
                int taps = rootEl.TryGetProperty("taps", out var t) ? (t.ValueKind == JsonValueKind.Array ? t.GetArrayLength() : t.GetInt32()) : 0;
                string? reason = rootEl.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : null;
                return (won, taps, reason);
            }
            return (false, 0, err.Trim().Length > 0 ? err.Trim() : "the solver printed no result");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or JsonException or InvalidOperationException)
        {
            return (false, 0, ex.Message);
        }
    }

    /// <summary>--verify FILE: plays the level to its win in this process and prints the outcome as one JSON line; 0 when won, else 1.</summary>
    public static int VerifyHere(string file, TextWriter output, TextWriter error)
    {
        // The game's diagnostics would mix with the result line.
        Tuvix.Engine.Core.Debug.Enabled = false;
        var result = LevelReplay.Play(file);
        output.WriteLine(result.ToJson());
        if (result.Reason != null) error.WriteLine($"{file}: {result.Reason}");
        return result.Won ? 0 : 1;
    }

    /// <summary>
    /// The game kept across scenes from an earlier trip (or the run the debug panel opened the editor
    /// from) saves and goes: the launcher builds a whole new one, never a second beside it.
    /// </summary>
    private static void EndStandingGame()
    {
        var game = GameManager.Instance;
        if (game == null) return;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
        if (game.uiRoot is { IsDestroyed: false } ui) GameObject.Destroy(ui);
        if (NetManager.instance is { IsDestroyed: false } net) GameObject.Destroy(net.GameObject);
        if (LoadingManager.Instance is { } loading) GameObject.Destroy(loading.GameObject);
        GameObject.Destroy(game.GameObject);
    }

    /// <summary>In a played level: Esc or E goes back to the editor with the level.</summary>
    private sealed class BackToEditor : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.E))
            {
                Tuvix.Engine.Core.Debug.Log("back to the level editor");
                SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
            }
        }
    }
}
