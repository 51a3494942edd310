/*
 * Runs one tutorial step: Init subscribes to releases, points the finger at the cell and shows the
 * text, and a matching release marks the step finished, hides the text and tracks the close.
 * Subclasses supply the cell, text, tracking id and colour. Destroy ends the subscription.
 */
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Session;

namespace Tuvix.Screens;

/// <summary>
/// A step that points at one board cell with a line of text and is finished by a release whose
/// first person has the step's colour.
/// </summary>
public abstract class GuideReleaseStep : GuideCommand
{
    public abstract SerializableVector3Int Cell { get; }
    public abstract int TextId { get; }
    public abstract string TrackId { get; }
    public abstract ColorType FinishColor { get; }

    public override bool IsSave { get; set; } = true;

    public override void Init()
    {
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Game_ReleaseMan, ObjectIds.Of(this), OnReleaseMan);
        // A missing or destroyed piece costs only the finger: the text, the tracking and the
        // release check still work.
        if (LevelController.Instance.GetLevelData() is { } level && level.gridsData.ContainsKey(Cell)
            && level.GetGridPieceByGridPosition(Cell) is GridPiece cell && !cell.IsDestroyed)
            page?.SetFingerFollow3D(cell.centerPoint ?? cell.Transform, false);
        else
            LogManager.LogError($"[{TAG}] {GuideType}: the level has no cell {Cell}; the finger is not shown.");
        page?.ShowGuideText(LanguageManager.GetLanguageTxt(TextId));
        Track(GameTrackEventConfig.Guide_open);
    }

    private void OnReleaseMan(object? payload)
    {
        // Testing IsFinish first keeps a second matching release from tracking the close again.
        // The Count pattern guarantees that mans[0] exists; a group where only the second person
        // matches does not finish the step.
        if (IsFinish || payload is not IReadOnlyList<ManEntity> { Count: > 0 } mans || mans[0].ManData.ColorType != FinishColor)
            return;
        IsFinish = true;
        page?.HideGuideText();
        Track(GameTrackEventConfig.Guide_close);
    }

    private void Track(string eventId) =>
        GameTrackEvent.TrackEvent(eventId, new Dictionary<string, object?> { ["guide_id"] = TrackId });

    public override void Destroy()
    {
        base.Destroy();
        PubSubManager.Instance.unRegister(ObjectIds.Of(this));
    }
}
