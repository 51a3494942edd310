/*
 * Builds a JSON snapshot of the game's state and saves it for --report. Write is the entry the
 * program calls once the window loop has returned; it has Describe gather the values from the live
 * singletons, and Describe takes the shown views from OpenViews. The snapshot therefore needs
 * those singletons to be still in place.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.App;

/// <summary>One JSON object describing where the game stands, written when the app quits (--report), whatever the first scene was.</summary>
public static class RunReport
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The names of the views shown, bottom to top: by layer, then by their order in it.</summary>
    public static List<string> OpenViews() =>
        UIManager.Instance.openMap.Values
            .Where(v => !v.IsDestroyed && v.GameObject.ActiveInHierarchy)
            .OrderBy(v => (int)v.UiData.LayerType)
            .ThenBy(v => v.Transform.GetSiblingIndex())
            .Select(v => v.UiData.ClassName)
            .ToList();

    /// <summary>
    /// An id outside 0 to 2, such as 3, gives an empty string, so "language" stays a string.
    /// </summary>
    private static string LanguageName(int id) => id switch
    {
        0 => "Chinese",
        1 => "ChineseTraditional",
        2 => "English",
        _ => string.Empty,
    };

    public static JsonObject Describe()
    {
        var game = GameManager.Instance;
        // With no save data loaded the count is 0 and the item controller is not asked.
        int coins = DataSaveManager.Instance.allDatas.Count > 0 ? ItemController.Instance.GetItemCount(ItemId.金币) : 0;
        var views = new JsonArray();
        foreach (var name in OpenViews())
            views.Add(name);
        // Without a game manager "gameState" is the name of GameState.None. "loadingSeconds" is
        // rounded to three decimals (2.34567 becomes 2.346) and, like "focus", is null when there
        // is no value.
        return new JsonObject
        {
            ["scene"] = SceneManager.ActiveSceneName,
            ["gameState"] = (game?.gameState ?? GameState.None).ToString(),
            ["levelId"] = LevelController.Instance.LevelId,
            ["coins"] = coins,
            ["openViews"] = views,
            ["language"] = LanguageName(LanguageManager.LanguageId),
            ["version"] = GlobalConfig.AppVersion,
            ["loadingSeconds"] = GameManager.LoadingSeconds is { } s ? JsonValue.Create(MathF.Round(s, 3)) : null,
            ["focus"] = Focus.Current?.GameObject.Name,
        };
    }

    /// <summary>
    /// The listed file and path errors are only logged, so they leave the exit code alone; other
    /// exceptions reach the caller.
    /// </summary>
    public static void Write(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            // Null for a root path, which has no parent folder to create.
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            SafeFile.WriteAllText(full, Describe().ToJsonString(Indented));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"The report '{path}' cannot be written: {ex.Message}");
        }
    }
}
