/*
 * Animates the loading text: InitEvent looks up the label, and Update adds up frame time until it
 * passes loadingDuration, then writes the text with the current dots and moves to the next.
 */
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The loading cover with its "Loading" text cycling through one to four dots.</summary>
public sealed class UILoadingScenePage : UILoadingPage
{
    /// <summary>Text id of "Loading".</summary>
    public const int LoadingTextId = Tuvix.Config.LanguageTextId.Loading;

    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AText> TextChild = Children.Add<AText>("Text");

    public AText? loadingTxt;
    public float loadingDuration = 0.5f;
    public float loadingTimer;
    public int loadingDotIndex;
    public string[] dots = [".", "..", "...", "...."];

    public override void InitEvent()
    {
        InitUIComponents(Children);
        loadingTxt = GetUIComponent(TextChild);
    }

    protected override void Update()
    {
        loadingTimer += Time.DeltaTime;
        // The timer restarts from zero and drops the excess, so a long frame gives one step.
        if (loadingTimer > loadingDuration)
        {
            loadingTimer = 0;
            if (loadingTxt != null)
                loadingTxt.text = Tuvix.Config.LanguageManager.GetLanguageTxt(LoadingTextId) + dots[loadingDotIndex];
            // Wraps 3 back to 0, and moves on even while the label is missing.
            loadingDotIndex = (loadingDotIndex + 1) % dots.Length;
        }
        base.Update();
    }
}
