using System.Collections.Immutable;
using System.Numerics;
using GameConfig;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>A dialog of the running level: found children, a main button for Enter, and a close on the level's events when asked.</summary>
public abstract class LevelDialog : UIBase
{
    private static readonly ImmutableArray<string> LevelEvents =
    [
        GameGlobalEventConfig.EventId_Game_LevelStart,
        GameGlobalEventConfig.EventId_Game_LevelWin,
        GameGlobalEventConfig.EventId_Game_LevelFail,
        GameGlobalEventConfig.EventId_Game_LevelRestart,
    ];

    /// <summary>The button Enter presses.</summary>
    public abstract AButton? MainButton { get; }

    /// <summary>The button Esc presses when the dialog's close is not the button with the close behaviour.</summary>
    public virtual AButton? CloseButton => null;

    /// <summary>Closes itself on level start, win, fail and restart.</summary>
    protected virtual bool ClosesOnLevelEvents => false;

    public const float PopSeconds = 0.25f;
    public const float DimSeconds = 0.15f;
    public const float DimAlpha = 0.8f;

    /// <summary>Opens with a pop of its panel and a fading dim behind it.</summary>
    protected virtual bool Pops => true;

    // Looked up when present: a dialog without them does not pop or fade.
    private static readonly ViewChild<RectTransform> PanelChild = new("Panel");
    private static readonly ViewChild<Image> DimChild = new("Dim");

    public override void InitView()
    {
        if (Pops) Pop();
        if (!ClosesOnLevelEvents) return;
        foreach (string id in LevelEvents)
        {
            PubSubManager.Instance.unRegister(id, ObjectIds.Of(this));
            PubSubManager.Instance.Register(id, ObjectIds.Of(this), CloseOnLevelEvent);
        }
    }

    public override void RemoveView()
    {
        if (!ClosesOnLevelEvents) return;
        foreach (string id in LevelEvents)
            PubSubManager.Instance.unRegister(id, ObjectIds.Of(this));
    }

    // The panel grows from 0.8 with a little overshoot; the dim fades in under it.
    private void Pop()
    {
        if (PanelChild.ObjectIn(Transform)?.Transform is { } panel)
        {
            Tween.Kill(panel);
            panel.LocalScale = new Vector3(0.8f);
            panel.DoScale(1f, PopSeconds).SetEase(Ease.OutBack);
        }
        if (DimChild.In(Transform) is { } dim)
        {
            Tween.Kill(dim);
            dim.Color = new Tuvix.Engine.Core.Color(dim.Color.R, dim.Color.G, dim.Color.B, 0f);
            dim.DoFade(DimAlpha, DimSeconds);
        }
    }

    private void CloseOnLevelEvent(object? _)
    {
        if (UIManager.Instance.IsShowView(UiData.ID)) Close();
    }

    /// <summary>Opens the tip view with a text.</summary>
    protected static void Tip(string text) => UIManager.Instance.ShowViewAsync(UIConfig.UITipsPage, text, null);

    /// <summary>Text id of "not enough coins" (金币不足).</summary>
    public const int NotEnoughCoinsTextId = 101;

    /// <summary>"Not enough coins" in the player's language.</summary>
    public static void TipNotEnoughCoins() => Tip(Tuvix.Config.LanguageManager.GetLanguageTxt(NotEnoughCoinsTextId));

    protected static void Track(string eventId, params (string Key, object? Value)[] props)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in props) d[k] = v;
        Tuvix.Sdk.GameTrackEvent.TrackEvent(eventId, d);
    }

    protected static void PlaySound(string name) => PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_PlayAudio, name);

    protected static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
