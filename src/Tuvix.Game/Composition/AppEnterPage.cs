using System.Globalization;
using GameConfig;
using Nimbra.Utils;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;

namespace Tuvix.Composition;

/// <summary>
/// The loading page: a bar and a percentage that follow the startup's progress values, each step
/// animated over 4 s (0.1 s for the last one), closing itself 0.2 s after it reached 100 %.
/// </summary>
public sealed class AppEnterPage : Behaviour
{
    /// <summary>The children the page looks up in its template.</summary>
    public static readonly ViewChildren Children = new();
    private static readonly ViewPath<Text> PercentPath = Children.AddPath<Text>("Percent");
    private static readonly ViewPath<Image> FillPath = Children.AddPath<Image>("Bar/Fill");

    public const float StepSeconds = 4f;
    public const float LastStepSeconds = 0.1f;

    public float progress;
    public bool isDone;
    public Tween? tweener;

    /// <summary>The text shown, e.g. "Loading...  45%".</summary>
    public string percentTest = string.Empty;

    /// <summary>The label of the percentage and the bar's filled image (children "Percent" and "Bar/Fill").</summary>
    public Text? percentText;
    public Image? Progress;

    /// <summary>Runs when the page closes (after 100 %).</summary>
    public static event Action? Closed
    {
        add => WorldState.Current.Get<Listeners>().Closed += value;
        remove => WorldState.Current.Get<Listeners>().Closed -= value;
    }

    // The listeners belong to the world.
    private sealed class Listeners
    {
        public Action? Closed;
    }

    protected override void Awake()
    {
        percentText ??= PercentPath.In(Transform);
        Progress ??= FillPath.In(Transform);
        percentTest = LoadingWord() + "...   0%";
        progress = 0;
        Display();
    }

    public void SetProgress(float fraction)
    {
        if (isDone) return;
        tweener?.Kill();
        float seconds = fraction >= 1f ? LastStepSeconds : StepSeconds;
        tweener = Tween.To(() => progress, v => progress = v, fraction, seconds)
            .SetEase(Ease.Linear)
            .OnUpdate(Show);
        if (fraction < 1f) return;
        isDone = true;
        StartCoroutine(CloseAfter(seconds + 0.1f));
        if (GlobalConfig.isGM)
            GameManager.ShowView(Tuvix.UI.UIConfig.UIGMPage);
        float loading = Time.RealtimeSinceStartup - GlobalConfig.LastLoadingTime;
        GameManager.LoadingSeconds = SecondsSinceProcessStart();
        NimbraLogger.LogWarning("Loading页面关闭 ", loading.ToString(CultureInfo.InvariantCulture));
        GlobalConfig.LastLoadingTime_ShowLevel = Time.RealtimeSinceStartup;
        GlobalConfig.LastLoadingTime_TouchNail = Time.RealtimeSinceStartup;
        WorldState.Current.Get<Listeners>().Closed?.Invoke();
    }

    private static float SecondsSinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (float)(Tuvix.Engine.Core.Clock.UtcNow - self.StartTime.ToUniversalTime()).TotalSeconds;
    }

    private System.Collections.IEnumerator CloseAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        GameObject.Destroy(GameObject);
    }

    /// <summary>"Loading" in the player's language once the language table and the language are known.</summary>
    private static string LoadingWord() =>
        LanguageManager.LanguageId is >= 0 and <= 2 && ConfigData.game_language.GetById(LanguageTextId.Loading, false) != null
            ? LanguageManager.GetLanguageTxt(LanguageTextId.Loading)
            : "Loading";

    private void Show()
    {
        percentTest = LoadingWord() + "...  " + (progress * 100).ToString("F0", CultureInfo.InvariantCulture) + "%";
        Display();
    }

    private void Display()
    {
        if (percentText != null) percentText.Value = percentTest;
        if (Progress == null) return;
        // A sliced bar grows from the left; any other picture fills.
        if (Progress.Type == ImageType.Sliced && Progress.GameObject.GetComponent<RectTransform>() is { } rect
            && rect.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } bar)
        {
            float inner = bar.Width - 2 * rect.AnchoredPosition.X, least = rect.Height;
            rect.SizeDelta = new System.Numerics.Vector2(least + Math.Clamp(progress, 0f, 1f) * Math.Max(0f, inner - least), rect.SizeDelta.Y);
        }
        else
            Progress.FillAmount = progress;
    }
}
