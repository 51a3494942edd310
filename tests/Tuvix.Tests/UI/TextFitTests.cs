/*
 * Lays out each view template headless and measures the glyph meshes of its texts against their
 * boxes and against each other. The main theory sets the language and window size, instantiates
 * the template, puts in the longest data and updates the canvas; only then are the rectangles and
 * meshes valid to read. Fit is judged in each text's local space, overlap in world space after
 * cutting to the masks. Two smaller theories build a single AText from inline JSON to test
 * shrinking and balanced line breaks.
 */
using System.Numerics;
using GameConfig;
using Tuvix.Config;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Screens;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

/// <summary>
/// Every view template, built headless in each language at the reference canvas and at the smallest
/// window with the longest data it shows, keeps each text inside its box and apart from the others.
/// </summary>
public sealed class TextFitTests
{
    private static string ViewsDir => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "UI", "Views");

    // What the game writes into literal texts at their longest: coins and counts to 9,999,999, levels to 9999.
    private static readonly Dictionary<string, Func<string>> LongestData = new(StringComparer.Ordinal)
    {
        ["UIGamePage/CoinText"] = () => NumberText.Format(9_999_999),
        ["UIHomePage/Num"] = () => NumberText.Format(9_999_999),
        ["UIShopPage/Num"] = () => NumberText.Format(9_999_999),
        ["UIGamePage/LevelInfoText2"] = () => "9999",
        ["UIHomePage/LevelId"] = () => "9999",
        ["UIHomePage/StartBtnTest"] = () => UIHomePage.StartLabel(9999),
        // Level rewards stay under 1,000 coins (the table's largest is a few hundred).
        ["UISettlementPage/BNumber"] = () => NumberText.Format(999),
        ["UISettlementPage/DNumber"] = () => NumberText.Format(1_998),
        ["UISettlementPage/rogress"] = () => NumberText.Percent(1f),
        ["UIRewardItem/Count"] = () => "×" + NumberText.Format(9_999),
        ["UITipsPage/Text"] = LongestTip,
        ["UILoadingScenePage/Text"] = () => LanguageManager.GetLanguageTxt(UILoadingScenePage.LoadingTextId) + "....",
    };

    // Tips the game shows (holding slot, nothing to clear, not enough coins, the saucer's prompt).
    private static string LongestTip() =>
        new[] { 25, 32, 101, 134 }.Select(LanguageManager.GetLanguageTxt).MaxBy(t => t.Length)!;

    public static TheoryData<string, int, int, int> Cases()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (string f in Directory.EnumerateFiles(ViewsDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string file = Path.GetRelativePath(ViewsDir, f).Replace('\\', '/');
            // Three languages at two window sizes give six cases for each template.
            for (int language = 0; language < 3; language++)
            {
                data.Add(file, language, 720, 1280);
                data.Add(file, language, 240, 320);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_its_box_and_overlaps_no_other(string file, int language, int width, int height)
    {
        using var scope = new ViewScope();
        // Language and window size are set before the template is instantiated, so that its texts
        // and layout are made for this case.
        LanguageManager.LanguageId = language;
        Screen.SetSize(width, height);
        UIComponentKinds.EnsureRegistered();
        var canvas = scope.Root.MainCanvas!;
        var template = ViewTemplate.Load("Assets/Adr/UI/Views/" + file);
        var root = template.Instantiate(canvas.RectTransform);
        string view = template.Root.Name;
        // Includes inactive texts, while the measuring loop below takes only active ones.
        foreach (var t in root.GetComponentsInChildren<Text>(true))
        {
            // The key is the name of the template's root plus the text's own object name, not its
            // full path. The values are functions called here, because some of them look up text
            // in the language just set.
            if (LongestData.TryGetValue(view + "/" + t.GameObject.Name, out var value))
                t.Value = value();
        }
        // Must follow the new values: layout and any shrinking have to be worked out for the long
        // text before it is measured.
        canvas.UpdateNow();

        var problems = new List<string>();
        var boxes = new List<(Text Text, Vector2 Min, Vector2 Max)>();
        foreach (var t in root.GetComponentsInChildren<Text>(false))
        {
            if (!t.GameObject.ActiveInHierarchy || t.Value.Trim().Length == 0) continue;
            var rect = t.RectTransform.Rect;
            var mesh = t.RebuildMesh();
            // Without vertices, min and max would keep their starting extremes and give a
            // meaningless box.
            if (mesh.Count == 0) continue;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
            }
            string name = $"'{NodePath(t, root)}' (\"{t.Value.Replace("\n", "\\n")}\")";
            // Glyph boxes run from ascent to descent: a little room above and below is the font's, not the box's.
            float slackY = t.FontSize * 0.2f;
            // One unit of tolerance on either side absorbs rounding in the glyph positions.
            if (min.X < rect.X - 1f || max.X > rect.XMax + 1f)
                problems.Add($"{name} is {max.X - min.X:0} wide in a box of {rect.Width:0}");
            if (min.Y < rect.Y - slackY || max.Y > rect.YMax + slackY)
                problems.Add($"{name} is {max.Y - min.Y:0} high in a box of {rect.Height:0}");
            // Glyph boxes are taller than the ink: two lines set close may touch without overlapping.
            var inset = new Vector2(0f, t.FontSize * 0.15f);
            // Texts have different parents, so their local boxes cannot be compared until they are
            // brought into one space.
            var worldMin = ToWorld(t, rect, min + inset);
            var worldMax = ToWorld(t, rect, max - inset);
            // A text hidden entirely by masks cannot visibly overlap another. Its fit has already
            // been checked above.
            if (!ClipToMasks(t, root, ref worldMin, ref worldMax)) continue;
            boxes.Add((t, worldMin, worldMax));
        }
        for (int i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 visits each pair once and never pairs a text with itself.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                var lo = Vector2.Max(a.Min, b.Min);
                var hi = Vector2.Min(a.Max, b.Max);
                // The shared area must exceed 2 units in both directions. Spans of 0 to 50 and 47
                // to 90 share 3 and count on that axis; spans that meet at 49 share 1 and do not.
                if (hi.X - lo.X > 2f && hi.Y - lo.Y > 2f)
                    problems.Add($"'{NodePath(a.Text, root)}' and '{NodePath(b.Text, root)}' overlap");
            }
        }
        Assert.True(problems.Count == 0, $"{file} in language {language} at {width} x {height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData("Overflow")]
    [InlineData("Wrap")]
    public void A_text_allowed_to_shrink_draws_smaller_until_it_fits_and_grows_back_for_a_short_one(string wrap)
    {
        using var scope = new ViewScope();
        UIComponentKinds.EnsureRegistered();
        var canvas = scope.Root.MainCanvas!;
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are.
        string json = $$"""
            {"name": "Fit", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [100, 60],
             "components": [{"type": "AText", "text": "0", "fontSize": 36, "minSize": 12, "wrap": "{{wrap}}"}]}
            """;
        var label = ViewTemplate.Parse(json, "Fit.json").Instantiate(canvas.RectTransform).GetComponent<AText>()!;
        label.text = NumberText.Format(9_999_999);
        canvas.UpdateNow();
        // The upper bound of 35 lies below the template's 36, which proves that the text shrank;
        // 12 is its minSize.
        Assert.InRange(label.FontSize, 12f, 35f);
        Assert.True(label.PreferredWidth <= 100.5f, $"{label.PreferredWidth} wide at {label.FontSize}");
        // In Wrap mode too, the number must be made smaller rather than be broken over two lines.
        Assert.Equal(1, label.LineCount);

        // The size must be worked out from 36 again and not from the reduced size left by the long
        // number.
        label.text = "7";
        canvas.UpdateNow();
        Assert.Equal(36f, label.FontSize);
    }

    /// <summary>
    /// At size 32 and about one em a character, the part after the comma in the first Chinese case
    /// takes 15 x 32 = 480 and fits in 504. The last case has 18 characters, about 576, so it needs
    /// two lines although no break is inserted.
    /// </summary>
    [Theory]
    [InlineData("So close! You'll get it next time.", 400f, "So close! You'll\nget it next time.", 2)]
    [InlineData("Tap the stickmen to send them home", 1000f, "Tap the stickmen to send them home", 1)]
    [InlineData("召唤飞碟，把你点选的一组小人直接送上车。", 504f, "召唤飞碟，\n把你点选的一组小人直接送上车。", 2)]
    [InlineData("把最后两个等候位上的小人直接送上车。", 504f, "把最后两个等候位上的小人直接送上车。", 2)] // no pause: wrapped as it is
    public void A_balanced_text_leaves_no_word_alone_and_breaks_Chinese_after_a_pause(string value, float width, string shown, int lines)
    {
        using var scope = new ViewScope();
        UIComponentKinds.EnsureRegistered();
        var canvas = scope.Root.MainCanvas!;
        string json = $$"""
            {"name": "Body", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [{{width}}, 200],
             "components": [{"type": "AText", "text": "", "fontSize": 32, "balance": true}]}
            """;
        var label = ViewTemplate.Parse(json, "Body.json").Instantiate(canvas.RectTransform).GetComponent<AText>()!;
        label.text = value;
        canvas.UpdateNow();
        // Value carries the inserted line break, while oldStr must still hold the text exactly as
        // it was assigned.
        Assert.Equal(shown, label.Value);
        Assert.Equal(lines, label.LineCount);
        Assert.Equal(value, label.oldStr);
    }

    /// <summary>Cuts a box to the masks above the text; false when nothing of it shows.</summary>
    private static bool ClipToMasks(Text t, GameObject root, ref Vector2 min, ref Vector2 max)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        // Starts at the parent, so a mask on the text's own object is not applied. The root is
        // included before the loop stops, and nothing above it counts.
        for (var p = t.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<RectMask>() is not null && p.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                rt.GetWorldCorners(c);
                // Taking the minimum and maximum of opposite corners gives a proper box even if an
                // axis is flipped. Each mask can only make the visible box smaller.
                min = Vector2.Max(min, Vector2.Min(c[0], c[2]));
                max = Vector2.Min(max, Vector2.Max(c[0], c[2]));
            }
            if (p.GameObject == root) break;
        }
        // Strict comparison: a box cut down to a line or a point counts as hidden.
        return max.X > min.X && max.Y > min.Y;
    }

    /// <summary>
    /// Turns the point into a fraction of the rectangle and applies it between opposite world
    /// corners: with X at -50 and a width of 100, local 0 gives 0.5, the middle. Points outside the
    /// box give fractions below 0 or above 1 and land outside it in the world too. This holds for
    /// boxes that are not rotated; the lower limit on the size avoids dividing by zero.
    /// </summary>
    private static Vector2 ToWorld(Text t, UiRect rect, Vector2 local)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        t.RectTransform.GetWorldCorners(c);
        var f = new Vector2((local.X - rect.X) / MathF.Max(rect.Width, 1e-3f), (local.Y - rect.Y) / MathF.Max(rect.Height, 1e-3f));
        return c[0] + f * (c[2] - c[0]);
    }

    private static string NodePath(Component c, GameObject root)
    {
        var parts = new List<string>();
        // Climbs from the text and stops below the root, whose name is left out; the names are
        // then reversed to read from the top down.
        for (var t = c.Transform; t != null && t.GameObject != root; t = t.Parent)
            parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
