/*
 * Shows a short message and closes itself. InitView sets the text and plays one tween sequence,
 * which is built on first use and kept in seq for later tips until OnDestroy kills it.
 */
using System.Numerics;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>A one-line tip that fades in, rises and fades out; a new tip restarts the same animation.</summary>
public sealed class UITipsPage : UIBase
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<CanvasGroup> PanelChild = Children.Add<CanvasGroup>("Panel");
    private static readonly ViewChild<AText> TextChild = Children.Add<AText>("Text");

    public CanvasGroup? canvasGroup;
    public AText? text;
    public Sequence? seq;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        canvasGroup = GetUIComponent(PanelChild);
        text = GetUIComponent(TextChild);
    }

    public override void InitView()
    {
        if (Data is not string message)
        {
            // Without a message there is nothing to animate, and so no sequence whose end would
            // close the page.
            CloseDelayed();
            return;
        }
        if (text != null) text.text = message;
        if (canvasGroup == null) return;
        // Puts the panel back to its starting state, since an earlier run leaves it transparent
        // and 100 units up.
        canvasGroup.Alpha = 0;
        canvasGroup.Transform.LocalPosition = Vector3.Zero;
        if (seq == null)
        {
            var panel = canvasGroup.Transform;
            // Timeline in seconds: fade in from 0 to 0.1, stand still until 0.5, then rise and
            // fade out together until 1.0, when Close runs. Turning auto-kill off keeps the
            // finished sequence alive so that Restart can replay it.
            seq = Tween.Sequence()
                .Append(canvasGroup.DoFade(1f, 0.1f))
                .Insert(0.5f, panel.DoLocalMoveY(100f, 0.5f))
                .Insert(0.5f, canvasGroup.DoFade(0f, 0.5f))
                .AppendCallback(Close)
                .SetAutoKill(false);
        }
        else
        {
            seq.Restart();
        }
    }

    protected override void OnDestroy()
    {
        // The sequence isn't killed on completion, so it has to be ended here, before the objects
        // it moves are gone.
        seq?.Kill();
        seq = null;
        base.OnDestroy();
    }
}
